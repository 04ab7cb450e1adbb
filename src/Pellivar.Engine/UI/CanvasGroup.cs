using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.UI;

/// <summary>
/// Settings for an element and everything under it: the alphas of nested groups multiply, and a
/// group that is not interactable or does not block raycasts switches that off for its whole
/// subtree. Main thread only.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1 (clamped).</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Whether controls of the subtree respond.</summary>
    public bool interactable = true;

    /// <summary>Whether graphics of the subtree can be hit by pointer events; off lets events through to what lies below.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Stops the groups above this one from affecting the subtree.</summary>
    public bool ignoreParentGroups;
}

/// <summary>The combined effect of the canvas groups above an element.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    public GroupState With(CanvasGroup g) => g.ignoreParentGroups
        ? new GroupState(g.alpha, g.interactable, g.blocksRaycasts)
        : new GroupState(Alpha * g.alpha, Interactable && g.interactable, BlocksRaycasts && g.blocksRaycasts);

    /// <summary>The groups that act on <paramref name="t"/>, walked from the element up (the combination does not depend on order).</summary>
    public static GroupState Of(Transform t)
    {
        var state = Open;
        for (var at = t; at is not null; at = at.parent)
        {
            var g = at.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            state = new GroupState(state.Alpha * g.alpha, state.Interactable && g.interactable, state.BlocksRaycasts && g.blocksRaycasts);
            if (g.ignoreParentGroups) break;
        }
        return state;
    }
}
