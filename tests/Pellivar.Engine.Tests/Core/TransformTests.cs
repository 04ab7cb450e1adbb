/*
 * Checks the arithmetic and the bookkeeping of transforms: angles, world poses through a chain of
 * parents, changes of parent, lookups by name and the copying of templates. World poses are
 * compared with values worked out afresh from the local ones, so a stale result shows up as a
 * difference. Near compares vectors with a small tolerance, because the results pass through float
 * trigonometry.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The first three numbers are the angles set and the last three those read back. A negative
    /// angle gains a full turn, so -56 becomes 304, and 720.5 loses two turns and becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 56, 0, 0, 56)]
    [InlineData(0, 0, -56, 0, 0, 304)]
    [InlineData(0, 0, 720.5, 0, 0, 0.5)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    public void EulerAnglesReadBackIntoZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(ex, ey, ez), t.localEulerAngles);
    }

    /// <summary>
    /// Each row names one change to the chain grandparent, parent, child, made after the child's
    /// world pose has been read.
    /// </summary>
    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("child moved")]
    [InlineData("child moved under other parent")]
    [InlineData("grandparent put under other")]
    [InlineData("child made a root")]
    public void AWorldPoseReadAgainFollowsEveryChangeUpTheChain(string change)
    {
        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-4, 1, 0);
        other.localEulerAngles = new Vector3(0, 30, 0);
        var grandparent = new GameObject("grandparent").transform;
        grandparent.localPosition = new Vector3(5, 0, 0);
        grandparent.localEulerAngles = new Vector3(0, 0, 90);
        var parent = new GameObject("parent").transform;
        parent.SetParent(grandparent, false);
        parent.localPosition = new Vector3(0, 2, 0);
        parent.localScale = new Vector3(2, 1, 1);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        child.localEulerAngles = new Vector3(10, 0, 0);
        // Read once, so that what comes next is read again rather than for the first time.
        _ = (child.position, child.rotation, child.worldToLocalMatrix);

        switch (change)
        {
            case "grandparent moved": grandparent.position += new Vector3(0, 3, 0); break;
            case "parent turned": parent.localEulerAngles = new Vector3(0, 45, 0); break;
            case "parent scaled": parent.localScale = new Vector3(1, 3, 1); break;
            case "child moved": child.localPosition = new Vector3(0, 0, 2); break;
            case "child moved under other parent":
                // With as many pose changes up its new chain as up its old one, only the parent link tells the poses apart.
                while (other.PoseVersion < parent.PoseVersion + grandparent.PoseVersion - 1) other.localPosition = other.localPosition;
                child.SetParent(other, false);
                break;
            case "grandparent put under other": grandparent.SetParent(other, false); break;
            default: child.SetParent(null, false); break;
        }

        // Built from the local matrices alone, so it does not depend on any world pose the
        // transforms may have kept.
        var expected = Composed(child);
        var actual = child.localToWorldMatrix;
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < 1e-4f, $"{change}: expected {expected}, got {actual}");
        // System.Numerics keeps the translation of a matrix in its fourth row.
        Near(new Vector3(expected.M41, expected.M42, expected.M43), child.position);
        // Taking a point to world space and back must return it, which ties worldToLocalMatrix to
        // the current pose too.
        Near(new Vector3(3, -1, 2), Vector3.Transform(Vector3.Transform(new Vector3(3, -1, 2), child.localToWorldMatrix), child.worldToLocalMatrix));
        var rotation = Quaternion.Identity;
        // The parent goes on the left, since a quaternion product applies its right side first.
        // Matrices go the other way round, with the child on the left, as in Composed.
        for (var t = child; t is not null; t = t.parent) rotation = t.localRotation * rotation;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped and only its closeness to 1 counts.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), child.rotation)) > 1 - 1e-5f, $"{change}: rotation {child.rotation}");
    }

    /// <summary>
    /// Walks up to the root, multiplying each local matrix by those of its ancestors.
    /// </summary>
    private static Matrix4x4 Composed(Transform t) => t.parent is null ? t.LocalMatrix : t.LocalMatrix * Composed(t.parent);

    [Fact]
    public void SetParentKeepsOrResetsTheWorldPose()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(1, 2, 3);
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.position);
        // The parent doubles sizes, so the world scale stays 1 only if SetParent has halved the
        // local scale.
        Near(Vector3.One, kept.lossyScale);

        var reset = new GameObject("reset").transform;
        reset.localPosition = new Vector3(1, 0, 0);
        reset.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), reset.localPosition);
        // The local (1, 0, 0) is doubled to (2, 0, 0), turned 90 degrees about z to (0, 2, 0), and
        // moved by the parent's (10, 0, 0) to (10, 2, 0).
        Near(new Vector3(10, 2, 0), reset.position);
        Assert.Equal(2, parent.childCount);
    }

    [Fact]
    public void FindsByNameByPathAndByType()
    {
        var root = new GameObject("Course");
        var rotator = new GameObject("Rotator");
        rotator.transform.SetParent(root.transform);
        var skin = new GameObject("Skin") { tag = "Ball" };
        skin.transform.SetParent(rotator.transform);
        skin.SetActive(false);

        // A path searched from a transform also reaches inactive children. GameObject.Find skips
        // them, which is why "Skin" gives null below.
        Assert.Same(skin.transform, root.transform.Find("Rotator/Skin"));
        Assert.Null(root.transform.Find("Rotator/Nope"));
        Assert.Same(rotator, GameObject.Find("Rotator"));
        Assert.Same(rotator, GameObject.Find("Course/Rotator"));
        Assert.Null(GameObject.Find("Skin"));
        Assert.Equal("Course/Rotator/Skin", skin.Path);
        Assert.Same(root.transform, GameObject.FindObjectOfType<Transform>());
    }

    [Fact]
    public void CopiesCarryFieldsAndPointReferencesIntoTheCopy()
    {
        var template = GameObject.CreateTemplate("Gate");
        var label = GameObject.CreateTemplate("Label");
        label.transform.SetParent(template.transform);
        var holder = template.AddComponent<Holder>();
        holder.n = 3;
        // Both references point inside the template, one to an object and one to a transform in a
        // list, so the copy has to redirect each of them to its own child.
        holder.target = label;
        holder.list = [label.transform];

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.GetComponent<Holder>()!;
        Assert.Equal(3, copied.n);
        Assert.Same(copy.transform.GetChild(0).gameObject, copied.target);
        Assert.Same(copy.transform.GetChild(0), copied.list![0]);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        // Awake has run on the copy but not on the template, which is never woken by being built
        // or copied here.
        Assert.True(copied.Woken);
        Assert.False(holder.Woken);
    }

    private sealed class Holder : MonoBehaviour
    {
        public int n;
        public GameObject? target;
        public List<Transform>? list;
        public bool Woken { get; private set; }
        public override void Awake() => Woken = true;
    }

    [Fact]
    public void RotationHelpersAgreeWithEuler()
    {
        var q = Rotation.Euler(0, 0, 90);
        // A positive turn of 90 degrees about z takes up (0, 1, 0) to (-1, 0, 0), the same sense
        // as the Euler angles of a transform.
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitY, q));
    }
}
