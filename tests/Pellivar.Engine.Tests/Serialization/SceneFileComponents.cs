using System.Numerics;
using System.Runtime.CompilerServices;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Tests.Serialization;

public enum SfKind { Plus, Minus, Divide }

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class SfGate : MonoBehaviour
{
    // Counted per engine: tests in other classes build gates in their own engines at the same time.
    private static readonly EngineLocal<StrongBox<int>> Awakened = new(() => new StrongBox<int>());

    public static int AwakeCount => Awakened.Value.Value;

    public int n;
    public float speed;
    public string label = "";
    public SfKind kind;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public List<int> counts = [];
    public int[] steps = [];
    [SerializeField] private int secret = -1;
    public GameObject? target;
    public Transform? anchor;
    public SfCounter? counter;
    public List<Transform> stops = [];
    public GameObject? ballTemplate;
    public SfRange range = new();
    public bool awoke;

    public int Secret => secret;

    /// <summary>A property with a check of its own, set by name like a field.</summary>
    public float weight
    {
        get => _weight;
        set => _weight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "weight must be positive");
    }

    private float _weight = 1;

    public override void Awake()
    {
        awoke = true;
        Awakened.Value.Value++;
    }
}

public sealed class SfCounter : MonoBehaviour
{
    public int value;
    public SfGate? owner;
}

/// <summary>Plain data kept inside a component.</summary>
public sealed class SfRange
{
    public float min;
    public float max = 1;
}
