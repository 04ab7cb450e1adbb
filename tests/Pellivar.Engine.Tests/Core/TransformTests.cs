using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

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
        Near(Vector3.One, kept.lossyScale);

        var reset = new GameObject("reset").transform;
        reset.localPosition = new Vector3(1, 0, 0);
        reset.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), reset.localPosition);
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
        holder.target = label;
        holder.list = [label.transform];

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.GetComponent<Holder>()!;
        Assert.Equal(3, copied.n);
        Assert.Same(copy.transform.GetChild(0).gameObject, copied.target);
        Assert.Same(copy.transform.GetChild(0), copied.list![0]);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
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
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitY, q));
    }
}
