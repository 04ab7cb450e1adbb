using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>Marks the level's camera object; the first one created is <see cref="instance"/> (the win effect is placed in front of it).</summary>
public sealed class Cam : MonoBehaviour
{
    private static readonly EngineLocal<Cam?> Live = new();
    public static Cam? instance { get => Live.Value; set => Live.Value = value; }

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
