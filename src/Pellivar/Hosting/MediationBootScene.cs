using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Game.Ads;

namespace Pellivar.App.Hosting;

/// <summary>
/// The boot scene with the mediation back-end as the live ad manager: an instance of its template
/// is built before the scene's own objects, so it is the first ad manager created (the scene's
/// ads-bridge back-end then removes itself), and a starter beside it starts the mediation SDK with
/// the template's test key.
/// </summary>
public sealed class MediationBootScene(ISceneSource boot) : ISceneSource
{
    public const string Template = "Templates/MAXAdsManager";

    public string Name => boot.Name;

    public object? Prepare() => boot.Prepare();

    public void Build(Scene scene, object? prepared)
    {
        var backEnd = EngineObject.Instantiate(Resources.Require<GameObject>(Template));
        backEnd.AddComponent<MediationSdkStarter>();
        boot.Build(scene, prepared);
    }
}
