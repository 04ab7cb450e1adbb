/*
 * Runs the analytics manager against simulated platform services and checks the tracking calls it
 * makes, the lines it logs and the advertising identifier it settles on. A test installs an
 * identifier, obtains the manager through Instance or adds a component, and steps frames so that
 * the identifier can settle. It then calls the tracking methods and reads their arguments back
 * from the SDK event log through Reports. Skipping the frames is itself a case: calls made that
 * early are dropped and logged as errors.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Game.Analytics;
using Pellivar.Platform;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;
using VantrelDravo.Analytics;
using static VantrelDravo.Analytics.VantrelGameAnalyticsManager;

namespace Pellivar.Game.Tests.Analytics;

public sealed class VantrelGameAnalyticsManagerTests : EngineTest
{
    /// <summary>
    /// Bound to the manager's own constant, so the expected fallback follows it. Being const, it
    /// can also be used in the InlineData rows.
    /// </summary>
    private const string Zeros = InvalidAdvertisingId;
    private const string RealId = "38400000-8cf0-11bd-b23e-10b96e40000d";

    /// <summary>Fails the first attempts at the identifier, as a Play services call that raises would.</summary>
    private sealed class FlakyAnalytics : VantrelGameAnalyticsManager
    {
        /// <summary>
        /// How many of the coming attempts throw. The check lowers it on each attempt, so it goes
        /// below zero once the failures are used up and later attempts reach the base.
        /// </summary>
        public int FailuresLeft;
        public int Attempts;

        protected override void GetGAID()
        {
            // Counted before the throw, so failed attempts are included: with FailuresLeft at 1,
            // the first call throws, the second reaches the base and Attempts ends at 2.
            Attempts++;
            if (FailuresLeft-- > 0) throw new InvalidOperationException("no answer");
            base.GetGAID();
        }
    }

    private readonly PlatformOptions _options = new();

    private void Install(string? advertisingId)
    {
        _options.AdvertisingId = advertisingId;
        PlatformServices.Install(_options);
    }

    /// <summary>
    /// Turns each logged SDK call of this name into its arguments as text, in logged order, so
    /// numbers and strings compare alike. A null argument would throw here rather than pass as
    /// empty text.
    /// </summary>
    private static string[][] Reports(string call) =>
        SdkEventLog.EntriesOf(TrackingSdk.SdkName, call).Select(e => e.Args.AsArray().Select(a => a!.ToString()).ToArray()).ToArray();

    private IEnumerable<string> Errors => LogLines.Messages(LogLevel.Error);

    /// <summary>Replaces the permission check with one that answers <paramref name="answer"/> or raises.</summary>
    private static void PermissionCheck(int? answer)
    {
        // The throw sits inside the lambda, so a null answer raises when the permission is checked
        // and not when the class is registered.
        var compat = new SimulatedClass(PlayServices.ContextCompatClass);
        compat.Statics.Method("checkSelfPermission", JavaTypes.Int, [JavaTypes.Object, JavaTypes.String],
            _ => answer ?? throw new JavaException("java.lang.NoClassDefFoundError", "androidx/core/content/ContextCompat"));
        JavaBridge.Register(compat);
    }

    /// <summary>
    /// A denied permission wins over an available identifier: RealId with PermissionDenied still
    /// ends as Zeros. A check that raises, the row with a null permission, counts as granted and
    /// keeps RealId.
    /// </summary>
    [Theory]
    [InlineData(RealId, PlayServices.PermissionGranted, RealId, "Successfully obtained Google Advertising ID: " + RealId)]
    [InlineData(null, PlayServices.PermissionGranted, Zeros, "Google Play Services is not available on this device")]
    [InlineData(Zeros, PlayServices.PermissionGranted, Zeros, "Received invalid or null Advertising ID")]
    [InlineData(RealId, PlayServices.PermissionDenied, Zeros, "Missing AD_ID permission for accessing Google Advertising ID")]
    [InlineData(RealId, null, RealId, "Could not check AD_ID permission, assuming granted: ")]
    public void TheIdentifierComesFromPlayServicesOrFallsBackToAllZerosAndEveryLevelReportCarriesIt(string? playServicesId, int? permission, string expected, string line)
    {
        Install(playServicesId);
        PermissionCheck(permission);
        var analytics = Instance;
        Assert.Equal("VantrelGameAnalyticsManager", analytics.gameObject.name);

        Frames(2);
        analytics.TrackGameLevelStart(12);
        analytics.TrackGameLevelSuccessful(12);
        // The level is passed as text here and as a number above; both forms are accepted.
        analytics.TrackGameLevelFailed("7");

        Assert.True(analytics.IsInitialized);
        Assert.Equal(expected, analytics.GAID);
        Assert.True(LogLines.Contains(LogPrefix + line), line);
        Assert.Equal([Application.identifier, expected, "12"], Assert.Single(Reports("trackGameLevelStart")));
        Assert.Equal([Application.identifier, expected, "12"], Assert.Single(Reports("trackGameLevelSuccessful")));
        Assert.Equal([Application.identifier, expected, "7"], Assert.Single(Reports("trackGameLevelFailed")));
        Assert.Same(analytics, Instance);
    }

    [Fact]
    public void ReportsBeforeTheIdentifierHasSettledAreDroppedWithAnError()
    {
        Install(RealId);
        var analytics = Instance;

        // No frame has run since Instance was obtained, so the identifier is still unsettled and
        // both calls must be dropped, with one error each.
        analytics.TrackGameLevelStart(1);
        analytics.TrackAdExposeRevenue(AdSDK.VANTREL, AdFormat.Banner, "Banner", 0, Currency.USD);

        Assert.Empty(SdkEventLog.EntriesOf(TrackingSdk.SdkName));
        Assert.Equal(2, Errors.Count(m => m == LogPrefix + "VANTREL Analytics not initialized"));
        Assert.False(analytics.IsInitialized);
    }

    /// <summary>
    /// With attempts at about 0, 2 and 4 seconds, one failure settles at 2 and two failures at 4.
    /// Three failures also settle at 4, because the third attempt is the last and the fallback
    /// follows it without another wait.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 4f)]
    public void FailedAttemptsAreRetriedTwoSecondsApartAtMostThreeTimesThenTheAllZeroIdentifierIsUsed(int failures, float settlesAfter)
    {
        Install(RealId);
        var analytics = new GameObject("Analytics").AddComponent<FlakyAnalytics>();
        analytics.FailuresLeft = failures;
        Frames(2);
        Assert.Equal(1, analytics.Attempts);

        // The checks straddle the expected moment. For 2 seconds at 60 frames a second, 114 more
        // frames make 116 in all and must find it unsettled; 12 more make 128 and must find it
        // settled.
        Frames((int)(settlesAfter * 60) - 6);
        Assert.False(analytics.IsInitialized);
        Frames(12);

        Assert.True(analytics.IsInitialized);
        Assert.Equal(Math.Min(failures + 1, 3), analytics.Attempts);
        Assert.Equal(failures < 3 ? RealId : Zeros, analytics.GAID);
        Assert.Equal(Math.Min(failures, 3), Errors.Count(m => m.StartsWith(LogPrefix + "GAID initialization attempt ", StringComparison.Ordinal)));
        Assert.Equal(failures == 3, Errors.Contains(LogPrefix + "Failed to initialize GAID after all retries"));
        // 300 frames are about five seconds, longer than the gap between attempts, so a further
        // retry would show up in the count.
        Frames(300);
        Assert.Equal(Math.Min(failures + 1, 3), analytics.Attempts);
    }

    /// <summary>
    /// The cast values match no named member: an unknown format is reported as Interstitial and an
    /// unknown currency as USD.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.AppOpen, Currency.USD, "App Open", "USD")]
    [InlineData(AdFormat.Native, Currency.USD_Cent, "Native", "USD_Cent")]
    [InlineData((AdFormat)17, Currency.Micro_USD, "Interstitial", "Micro_USD")]
    [InlineData(AdFormat.Rewarded, (Currency)9, "Rewarded", "USD")]
    public void ImpressionReportsNameTheFormatAndCurrencyAsTheTrackingSdkExpectsInItsArgumentOrder(AdFormat format, Currency currency, string formatText, string currencyText)
    {
        Install(RealId);
        var analytics = Instance;
        Frames(2);

        analytics.TrackAdExposeRevenue(AdSDK.VANTREL, format, "Placement-1", 25, currency);

        // The SDK order differs from the C# parameters: revenue and currency come before format
        // and placement, and the SDK name goes last.
        Assert.Equal([Application.identifier, RealId, "25", currencyText, formatText, "Placement-1", "VANTREL"], Assert.Single(Reports("trackAdExposeRevenue")));
        Assert.True(LogLines.Contains($"SDK: VANTREL, Format: {formatText}, Placement: Placement-1, Revenue: 25, Currency: {currencyText}"));
    }

    [Fact]
    public void MediationRevenueIsReportedInMicroDollarsFromAdmob()
    {
        Install(RealId);
        var analytics = Instance;
        Frames(2);

        analytics.TrackAdmobAdRevenue(AdFormat.Interstitial, "Interstitial", 1500);

        Assert.Equal([Application.identifier, RealId, "1500", "Micro_USD", "Interstitial", "Interstitial", "Admob"], Assert.Single(Reports("trackAdExposeRevenue")));
    }

    [Fact]
    public void WithDebugLinesOffOnlyErrorsAreWritten()
    {
        Install(null);
        var analytics = Instance;
        analytics.enableDebugLogs = false;
        // Counted after the manager exists, so lines written during its creation, before the flag
        // was cleared, are left out.
        var before = LogLines.Lines.Count;

        // Made before the identifier settles, so it must log an error; this keeps the check on
        // written lines from passing on an empty list. Only the later call is reported, hence the
        // single entry below.
        analytics.TrackGameLevelStart(3);
        Frames(2);
        analytics.TrackGameLevelStart(3);
        analytics.SetPackageName("com.example.other");

        var written = LogLines.Lines.Skip(before).ToList();
        Assert.NotEmpty(written);
        Assert.All(written, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains(written, l => l.Message == LogPrefix + "VANTREL Analytics not initialized");
        Assert.Equal(Zeros, Assert.Single(Reports("trackGameLevelStart"))[1]);
    }

    [Fact]
    public void ASecondComponentRemovesItselfAndAFailingTrackingCallIsAnErrorNotAThrow()
    {
        Install(RealId);
        var analytics = Instance;
        var duplicate = new GameObject("Duplicate").AddComponent<VantrelGameAnalyticsManager>();
        Frames(2);
        // Removed only after the identifier has settled; otherwise the call would be dropped as
        // not initialized and never reach the missing Java class.
        JavaBridge.Unregister(TrackUtilsClass);

        analytics.TrackGameLevelFailed(4);

        Assert.False(EngineObject.IsAlive(duplicate));
        Assert.Same(analytics, Instance);
        Assert.Contains(Errors, m => m.StartsWith(LogPrefix + "Failed to track game level failed: java.lang.ClassNotFoundException", StringComparison.Ordinal));
    }
}
