/*
 * Puts the caption's rectangle at its anchor once, in Start, and rewrites the text from the stored
 * level number on every enabling.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Storage;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>The caption of the rank panel: "Level n complete" with the shown level number.</summary>
public sealed class RankUI : MonoBehaviour
{
    public Text? text;
    public RectTransform? rect;

    /// <summary>
    /// Null when the transform is a plain Transform; Start then leaves the position alone.
    /// </summary>
    public override void Awake() => rect = transform as RectTransform;

    public override void Start()
    {
        if (rect is not null) rect.anchoredPosition = Vector2.Zero;
    }

    public override void OnEnable()
    {
        // Read only here, so a number stored while the caption is enabled shows at the next
        // enabling.
        if (text is not null) text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0}\ncomplete", PlayerPrefs.GetInt(GameKeys.ContinueLevelNumber, GameKeys.DefaultContinueLevelNumber));
    }
}
