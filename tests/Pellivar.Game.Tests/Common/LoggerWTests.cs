/*
 * Checks that LoggerW writes only while open, whether it is used through its static methods or
 * through INSTANCE.
 */
using Pellivar.Game.Common;

namespace Pellivar.Game.Tests.Common;

public class LoggerWTests : EngineTest
{
    [Fact]
    public void The_logger_writes_only_while_open()
    {
        try
        {
            LoggerW.Open();
            LoggerW.Log("first");
            LoggerW.Close();
            LoggerW.Log("hidden");
            LoggerW.INSTANCE.OpenLogger();
            LoggerW.INSTANCE.DebugLog("second");

            Assert.Equal(["first", "second"], LogLines.Lines.Select(l => l.Message));
            Assert.Same(LoggerW.INSTANCE, LoggerW.INSTANCE);
        }
        finally
        {
            // The open state outlives this test, so it is restored even when an assertion fails.
            LoggerW.Open();
        }
    }
}
