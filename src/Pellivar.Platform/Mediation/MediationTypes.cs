/*
 * Carries news of adverts from the mediation SDK to the game: records for the advert, error,
 * reward and start-up result, and a set of events held once per advert format. The SDK's listener
 * builds the records and calls the internal Raise methods, which run the subscribed handlers
 * before they return. Raise methods do not switch threads, so their caller must already be on the
 * main thread.
 */
namespace Pellivar.Platform.Mediation;

/// <summary>What the mediation SDK tells about one advert.</summary>
public sealed record MediationAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

/// <summary>
/// Unspecified comes first and so has the value 0, which is also what an unset code holds.
/// </summary>
public enum MediationErrorCode
{
    Unspecified,
    NoFill,
    NetworkError,
    NotReady,
    AlreadyShowing,
}

public sealed record MediationErrorInfo(MediationErrorCode Code, string Message);

public sealed record MediationReward(string Label, int Amount);

/// <summary>Handed to the initialised notification.</summary>
public sealed record MediationSdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>
/// The notifications of one advert format. All are raised on the main thread; each gets the ad
/// unit id first. Banners raise no Displayed; only rewarded adverts raise RewardReceived.
/// </summary>
public sealed class MediationFormatEvents
{
    public event Action<string, MediationAdInfo>? Loaded;
    /// <summary>
    /// Carries no MediationAdInfo, unlike DisplayFailed, which passes both the error and the info.
    /// </summary>
    public event Action<string, MediationErrorInfo>? LoadFailed;
    public event Action<string, MediationAdInfo>? Displayed;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? DisplayFailed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? Hidden;
    /// <summary>
    /// Follows Displayed with the same info. For a banner, which has no Displayed, this is the
    /// event that marks an impression.
    /// </summary>
    public event Action<string, MediationAdInfo>? RevenuePaid;
    public event Action<string, MediationReward, MediationAdInfo>? RewardReceived;
    public event Action<string, MediationAdInfo>? Expanded;
    public event Action<string, MediationAdInfo>? Collapsed;

    /// <summary>
    /// An event without handlers is skipped by the null check. Handlers run in the order they were
    /// added, and one that throws stops those after it and the rest of the caller's step: a
    /// throwing Displayed handler keeps RevenuePaid from being raised.
    /// </summary>
    internal void RaiseLoaded(MediationAdInfo info) => Loaded?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseLoadFailed(string unit, MediationErrorInfo error) => LoadFailed?.Invoke(unit, error);
    internal void RaiseDisplayed(MediationAdInfo info) => Displayed?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseDisplayFailed(MediationErrorInfo error, MediationAdInfo info) => DisplayFailed?.Invoke(info.AdUnitIdentifier, error, info);
    internal void RaiseClicked(MediationAdInfo info) => Clicked?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseHidden(MediationAdInfo info) => Hidden?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseRevenuePaid(MediationAdInfo info) => RevenuePaid?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseRewardReceived(MediationReward reward, MediationAdInfo info) => RewardReceived?.Invoke(info.AdUnitIdentifier, reward, info);
    internal void RaiseExpanded(MediationAdInfo info) => Expanded?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseCollapsed(MediationAdInfo info) => Collapsed?.Invoke(info.AdUnitIdentifier, info);
}
