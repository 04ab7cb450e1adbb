/*
 * Checks which component fields EngineObject.Instantiate carries over to a copy, and how it treats
 * references. Plain values arrive unchanged, references to objects inside the copied tree are
 * redirected to their counterparts in the copy, and references to objects outside it stay as they
 * are. Carrier holds a field for each case, and the tests fill it on a template, instantiate that
 * and compare the two.
 */
using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Engine.Tests.Core;

public sealed class CopyFieldTests : EngineTest
{
    private enum Mood { Calm, Angry }

    private struct Pose
    {
        public Vector3 At;
        public string Label;
    }

    private abstract class Base : MonoBehaviour
    {
        /// <summary>
        /// Reflection on a derived type does not list private fields of its base, so this field
        /// arrives only if copying visits each class in the hierarchy.
        /// </summary>
        [SerializeField] private int _baseSecret;
        public float baseValue;

        public int BaseSecret { get => _baseSecret; set => _baseSecret = value; }
    }

    private sealed class Carrier : Base
    {
        public int number;
        public string? text;
        public Mood mood;
        public Pose pose;
        public Vector3? maybe;
        public GameObject? inside;
        public GameObject? outside;
        public Transform? self;
        /// <summary>
        /// The declared type says nothing about the content, so redirecting has to go by the object
        /// actually held.
        /// </summary>
        public object? anything;
        public GameObject?[]? array;
        public List<Component>? list;
        public List<int>? numbers;
        /// <summary>
        /// Private, yet copied because of the attribute; _hidden below has none and stays behind.
        /// </summary>
        [SerializeField] private Carrier? _sibling;
        [NonSerializedField] public int skipped;
        private int _hidden;

        public Carrier? Sibling { get => _sibling; set => _sibling = value; }
        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    private sealed class Other : MonoBehaviour;

    [Fact]
    public void ValuesArriveAsTheyAreAndReferencesIntoTheTreePointAtTheCopies()
    {
        // Stands outside the copied tree, so references to it must survive unchanged.
        var world = new GameObject("World");
        var template = GameObject.CreateTemplate("Root");
        var child = GameObject.CreateTemplate("Child");
        child.transform.SetParent(template.transform);
        var other = child.AddComponent<Other>();
        var carrier = template.AddComponent<Carrier>();
        var sibling = child.AddComponent<Carrier>();
        carrier.BaseSecret = 7;
        carrier.baseValue = 1.5f;
        carrier.number = 3;
        carrier.text = "three";
        carrier.mood = Mood.Angry;
        carrier.pose = new Pose { At = new Vector3(1, 2, 3), Label = "here" };
        carrier.maybe = new Vector3(4, 5, 6);
        carrier.inside = child;
        carrier.outside = world;
        carrier.self = template.transform;
        carrier.anything = child;
        // Mixes an inner object, an outer one and null, so that each element has to be handled by
        // itself.
        carrier.array = [child, world, null];
        carrier.list = [other, carrier];
        carrier.numbers = [1, 2];
        carrier.Sibling = sibling;
        carrier.skipped = 9;
        carrier.Hidden = 9;

        var copy = EngineObject.Instantiate(template).GetComponent<Carrier>()!;
        var copiedChild = copy.transform.GetChild(0).gameObject;

        Assert.Equal((7, 1.5f, 3, "three", Mood.Angry), (copy.BaseSecret, copy.baseValue, copy.number, copy.text, copy.mood));
        Assert.Equal(carrier.pose, copy.pose);
        Assert.Equal(new Vector3(4, 5, 6), copy.maybe);
        Assert.Same(copiedChild, copy.inside);
        Assert.Same(world, copy.outside);
        Assert.Same(copy.transform, copy.self);
        Assert.Same(copiedChild, copy.anything);
        // The container must be new as well: with a shared array or list, a change to the copy
        // would alter the template.
        Assert.NotSame(carrier.array, copy.array);
        Assert.Equal([copiedChild, world, null], copy.array!);
        Assert.NotSame(carrier.list, copy.list);
        Assert.Equal([copiedChild.GetComponent<Other>()!, copy], copy.list!);
        Assert.NotSame(carrier.numbers, copy.numbers);
        Assert.Equal([1, 2], copy.numbers!);
        Assert.Same(copiedChild.GetComponent<Carrier>(), copy.Sibling);
        // Both were set to 9 on the template, so 0 shows that they were left out and kept their
        // defaults.
        Assert.Equal((0, 0), (copy.skipped, copy.Hidden));
    }

    [Fact]
    public void EmptyAndMissingValuesStayEmpty()
    {
        var template = GameObject.CreateTemplate("Root");
        // An empty array must arrive empty and not as null, while fields never set must stay null
        // and not become empty containers.
        template.AddComponent<Carrier>().array = [];

        var copy = EngineObject.Instantiate(template).GetComponent<Carrier>()!;

        Assert.Empty(copy.array!);
        Assert.Null(copy.inside);
        Assert.Null(copy.list);
        Assert.Null(copy.maybe);
        Assert.Null(copy.text);
    }

    [Fact]
    public void ACopyOfACopyCarriesTheSameFields()
    {
        var template = GameObject.CreateTemplate("Root");
        var carrier = template.AddComponent<Carrier>();
        carrier.number = 5;
        carrier.self = template.transform;

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(first).GetComponent<Carrier>()!;

        Assert.Equal(5, second.number);
        // The first copy's self already points at its own transform. The second must be redirected
        // again, or it would refer to the first copy.
        Assert.Same(second.transform, second.self);
    }
}
