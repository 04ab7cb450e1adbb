namespace Pellivar.Game.Ads;

/// <summary>
/// An ad manager with no back-end: it takes part in start-up like any other (single instance,
/// pacing values) and otherwise keeps the base behaviour, so it never shows an advert.
/// </summary>
public sealed class PassiveAdsManager : BaseAdsManager;
