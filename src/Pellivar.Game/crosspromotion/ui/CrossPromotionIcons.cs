using System.Collections.Frozen;
using System.Numerics;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.UI;
using static CrossPromotion.UI.IconPainter;

namespace CrossPromotion.UI;

/// <summary>
/// The cross-promotion art that has no image file: reward icons, the tiles' gift marks and the
/// entry art, drawn by code once each. Templates loaded after <see cref="Register"/> name them
/// like any sprite, "CrossPromotion/Icons/{name}"; objects of the level scenes wear them through
/// <see cref="CrossPromotionIcon"/>. Main thread.
/// </summary>
public static class CrossPromotionIcons
{
    public const string PathPrefix = "CrossPromotion/Icons/";
    private const int Size = 128;

    // Each engine draws its own; a sprite's texture belongs to the engine that shows it.
    private static readonly EngineLocal<Dictionary<string, Sprite>> Drawn = new(() => []);

    private static readonly FrozenDictionary<string, Func<Sprite>> Icons = new Dictionary<string, Func<Sprite>>
    {
        ["Coin"] = Coin,
        ["Gem"] = Gem,
        ["Heart"] = Heart,
        ["GiftBox"] = () => Gift("GiftBox", Color.FromHex("#FF5F6D"), Color.FromHex("#FFD54A")),
        ["Gift"] = () => Gift("Gift", Color.FromHex("#FF5F6D"), Color.FromHex("#FFD54A")),
        ["GiftNone"] = () => Gift("GiftNone", Color.FromHex("#8A90A6"), Color.FromHex("#C9CDD9")),
        ["GiftClaimed"] = Claimed,
        ["Promo"] = Promo,
    }.ToFrozenDictionary();

    /// <summary>Makes the icons, and sprites at all, loadable by resource path; safe to call more than once.</summary>
    public static void Register()
    {
        if (!Resources.HasRegisteredLoader(typeof(Sprite))) UIAssets.Register();
        foreach (var name in Icons.Keys) UIAssets.RegisterDrawn(PathPrefix + name, () => Get(name)!);
    }

    /// <summary>The drawn icon called <paramref name="name"/>, or none when there is no such icon.</summary>
    public static Sprite? Get(string name)
    {
        var drawn = Drawn.Value;
        if (drawn.TryGetValue(name, out var sprite)) return sprite;
        if (!Icons.TryGetValue(name, out var draw)) return null;
        return drawn[name] = draw();
    }

    private static Sprite Coin() => new IconPainter(Size)
        .Layer(p => Circle(p, Vector2.Zero, 0.94f), Color.FromHex("#E0A21B"))
        .Layer(p => Circle(p, Vector2.Zero, 0.78f), Color.FromHex("#FFC83D"))
        .Layer(p => Box(p, Vector2.Zero, new Vector2(0.12f, 0.42f), 0.1f), Color.FromHex("#E0A21B"))
        .Paint("Coin");

    private static Sprite Gem() => new IconPainter(Size)
        .Layer(p => Diamond(p, Vector2.Zero, 0.95f), Color.FromHex("#C2357A"))
        .Layer(p => Diamond(p, Vector2.Zero, 0.72f), Color.FromHex("#FF5FA2"))
        .Layer(p => Diamond(p, new Vector2(-0.2f, 0.2f), 0.22f), Color.FromHex("#FFD1E6"))
        .Paint("Gem");

    private static Sprite Heart() => new IconPainter(Size)
        .Layer(HeartShape, Color.FromHex("#FF4D6D"))
        .Layer(p => Circle(p, new Vector2(-0.38f, 0.34f), 0.14f), Color.FromHex("#FFB3C1"))
        .Paint("Heart");

    private static float HeartShape(Vector2 p)
    {
        var lobes = MathF.Min(Circle(p, new Vector2(-0.4f, 0.25f), 0.48f), Circle(p, new Vector2(0.4f, 0.25f), 0.48f));
        return MathF.Min(lobes, Diamond(p, new Vector2(0f, -0.18f), 0.76f));
    }

    private static Sprite Gift(string name, Color box, Color ribbon) => new IconPainter(Size)
        .Layer(p => Box(p, new Vector2(0f, -0.25f), new Vector2(0.78f, 0.62f), 0.12f), box)
        .Layer(p => Box(p, new Vector2(0f, 0.36f), new Vector2(0.9f, 0.18f), 0.08f), box)
        .Layer(p => Box(p, new Vector2(0f, -0.1f), new Vector2(0.13f, 0.8f)), ribbon)
        .Layer(p => Circle(p, new Vector2(-0.26f, 0.7f), 0.2f), ribbon)
        .Layer(p => Circle(p, new Vector2(0.26f, 0.7f), 0.2f), ribbon)
        .Paint(name);

    private static Sprite Claimed() => new IconPainter(Size)
        .Layer(p => Circle(p, Vector2.Zero, 0.94f), Color.FromHex("#43C463"))
        .Layer(p => MathF.Min(Segment(p, new Vector2(-0.45f, 0.02f), new Vector2(-0.12f, -0.32f), 0.12f),
            Segment(p, new Vector2(-0.12f, -0.32f), new Vector2(0.48f, 0.36f), 0.12f)), Color.White)
        .Paint("GiftClaimed");

    // The list entry's own art until the server names an icon: a stack of game cards.
    private static Sprite Promo() => new IconPainter(Size)
        .Layer(p => Box(p, Vector2.Zero, new Vector2(0.94f, 0.94f), 0.3f), Color.FromHex("#7B5CFF"))
        .Layer(p => Box(p, new Vector2(-0.3f, 0.3f), new Vector2(0.22f, 0.22f), 0.08f), Color.White)
        .Layer(p => Box(p, new Vector2(0.3f, 0.3f), new Vector2(0.22f, 0.22f), 0.08f), Color.FromHex("#FFD54A"))
        .Layer(p => Box(p, new Vector2(-0.3f, -0.3f), new Vector2(0.22f, 0.22f), 0.08f), Color.FromHex("#5AD1FF"))
        .Layer(p => Box(p, new Vector2(0.3f, -0.3f), new Vector2(0.22f, 0.22f), 0.08f), Color.FromHex("#FF5F6D"))
        .Paint("Promo");
}
