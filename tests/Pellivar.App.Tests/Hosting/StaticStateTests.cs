using Pellivar.App.Hosting;
using Pellivar.TestSupport;

namespace Pellivar.App.Tests.Hosting;

/// <summary>The launcher, the autoplay and the replay keep their state in the engine they drive, as the layers below do.</summary>
public sealed class StaticStateTests
{
    [Fact]
    public void NoStaticFieldOfTheExecutableHoldsStateThatCanChange()
    {
        var offenders = StaticStateScan.Find(typeof(GameLauncher).Assembly).Select(f => f.ToString()).ToList();
        Assert.True(offenders.Count == 0, "static state outside the engine:\n" + string.Join("\n", offenders));
    }
}
