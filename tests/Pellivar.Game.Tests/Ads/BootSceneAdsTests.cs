/*
 * Loads the real boot scene file and checks that its objects and button wiring fit the ad and
 * session code. Boot installs the simulated platform, loads the scene and runs two frames; the
 * tests then look objects up by name or child position and read the bridge calls and SDK event
 * log. Two empty levels follow the boot scene in the build list, so the move out of it can be
 * observed without real level content.
 */
using Assets.Scripts.Manager;
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Game.Gameplay;
using Pellivar.Platform.Attribution;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;

namespace Pellivar.Game.Tests.Ads;

/// <summary>The boot scene file with the stand-ins installed: the ad layer, the session messages and the entry it holds.</summary>
public sealed class BootSceneAdsTests : BridgeDeviceTest
{
    /// <summary>
    /// Raised each time the Level scene is built, so a second load of the first level would show as
    /// 2.
    /// </summary>
    private int _levelBuilds;

    private void Boot(bool debugBuild = false)
    {
        Application.isDebugBuild = debugBuild;
        // Options are set before Install hands them to the platform, and adverts close unaided
        // because no test here taps them away.
        Options.AdsCloseByThemselves = true;
        Install();
        AudioAssets.Register();
        SceneManager.DeterministicLoads = true;
        // Position in this list is the build index: Boot is 0, Level 1 and Level2 2.
        SceneManager.SetBuildList([new JsonSceneSource("Scenes/Boot.json"), new CodeSceneSource("Level", _ => _levelBuilds++), new CodeSceneSource("Level2", _ => { })]);
        SceneManager.LoadScene(0);
        Frames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBridgeIsLiveBesideAnIdleMediationBackEndAndThePanelButtonShowsOnlyInADeveloperBuild(bool debugBuild)
    {
        Boot(debugBuild);

        Assert.IsType<OverseasAdsManager>(BaseAdsManager.INSTANCE);
        Assert.Null(GameObject.Find("MAXAdsManager"));
        Assert.Empty(SdkEventLog.EntriesOf("mediation"));
        Assert.NotNull(GameObject.FindObjectOfType<SDKSwitcher>());
        var panel = DebugManager.instance!;
        Assert.Equal(debugBuild, panel.button!.activeSelf);
        Assert.False(panel.debugPanel!.activeSelf);
        Assert.Equal((15f, 60f, 50f, 15f, 60f, 50f), (panel.AfkDefault, panel.FDefault, panel.InterDefault, panel.AfkRemote, panel.FRemote, panel.InterRemote));
    }

    [Fact]
    public void TheCountdownPanelHasTheShapeTheMediationBackEndReads()
    {
        Boot();

        // The panel is read by child position, not by name: child 0 holds the fill image, and
        // child 1 of child 1 the label. Reordering these children in the scene breaks the lookup.
        var panel = GameObject.Find("CountDown")!.transform.GetChild(0);
        Assert.False(panel.gameObject.activeSelf);
        Assert.NotNull(panel.GetChild(0).GetComponent<Image>());
        Assert.NotNull(panel.GetChild(1).GetChild(1).GetComponent<Text>());
    }

    [Fact]
    public void ThePanelButtonsReachThePanelAndTheTestRewardReachesTheBridge()
    {
        Boot(debugBuild: true);
        var panel = DebugManager.instance!;
        // Invoking the click event directly skips pointer input and tests only the listeners
        // stored in the scene file.
        panel.button!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(panel.debugPanel!.activeSelf);

        panel.debugPanel.transform.Find("Reward")!.GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(RewardType.Test, BaseAdsManager.rewardType);
        Assert.Single(JavaBridge.CallsTo("showRewardAd"));
    }

    [Fact]
    public void TheSessionStartsAtBootAndTheEntryMarksTheFirstOpenWithoutReopeningTheFirstLevel()
    {
        Boot();
        Assert.Single(SdkEventLog.EntriesOf(GameEventSdk.SdkName, "PostMsg"));
        Assert.NotNull(DravoGAManager.Instance);

        // Eight seconds at sixty frames each, time for the entry to leave the boot scene.
        Frames(8 * 60);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, _levelBuilds);
        Assert.Equal(1, PlayerPrefs.GetInt(GameKeys.IsFirstOpen));
        Assert.Single(SdkEventLog.EntriesOf(AttributionSdk.SdkName, "trackEvent"), e => e.Arg("eventToken") ==
            Engine.Assets.Resources.Require<Game.Analytics.AttributionTokens>(Game.Analytics.AttributionTokens.ResourcePath).login);
        Assert.True(EngineObject.IsAlive(DravoGAManager.Instance));
        EngineLoop.NotifyQuit();
        // One message came at boot, so quitting has to add exactly one more.
        Assert.Equal(2, SdkEventLog.EntriesOf(GameEventSdk.SdkName, "PostMsg").Count);
    }
}
