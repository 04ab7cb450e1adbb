/*
 * Tests when coroutines, delayed calls and awaited tasks resume, and what stops them. Host notes
 * events in a list, many with the frame number, and the tests step the engine with Frames and
 * compare the list. At 60 frames to the second, a wait of 0.5 s ends on frame 30. The order in the
 * list matters as much as its contents.
 */
using System.Collections;
using Pellivar.Engine.Core;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    private sealed class Host : MonoBehaviour
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// Called by name through Invoke, so the tests pass nameof(Host.Fire).
        /// </summary>
        public void Fire() => Events.Add($"fired@{Time.frameCount}");

        public IEnumerator GameWait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Events.Add($"game@{Time.frameCount}");
        }

        public IEnumerator RealWait(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Events.Add($"real@{Time.frameCount}");
        }

        /// <summary>
        /// Goes through the kinds of yield in turn, with a letter after each. Inside Host this name
        /// means the coroutine; in the tests, Frames(n) advances the engine.
        /// </summary>
        public IEnumerator Frames()
        {
            Events.Add("a");
            yield return null;
            Events.Add("b");
            yield return new WaitForEndOfFrame();
            Events.Add("c");
            // Yielding another enumerator runs it to its end before this one goes on, so "d" comes
            // before "e".
            yield return Nested();
            Events.Add("e");
        }

        private IEnumerator Nested()
        {
            yield return new WaitUntil(() => Time.frameCount >= 5);
            Events.Add($"d@{Time.frameCount}");
        }

        public async Task AwaitDelay()
        {
            var thread = Environment.CurrentManagedThreadId;
            Events.Add($"before@{Time.frameCount}");
            // ConfigureAwait(true) asks to continue on the captured context, which is what should
            // bring the rest back to the main thread.
            await Task.Delay(1).ConfigureAwait(true);
            Events.Add(Environment.CurrentManagedThreadId == thread ? "main-thread" : "other-thread");
        }
    }

    private readonly Host _host;

    public RoutineTests() => _host = new GameObject("host").AddComponent<Host>();

    [Fact]
    public void TimeScaleZeroFreezesDelaysAndGameWaitsButNotRealWaits()
    {
        _host.Invoke(nameof(Host.Fire), 0.5f);
        _host.StartCoroutine(_host.GameWait(0.5f));
        _host.StartCoroutine(_host.RealWait(0.5f));
        Frames(10);
        Time.timeScale = 0f;
        Frames(60);
        // The real-time wait ends on frame 30 in spite of the freeze. The game-time waits have
        // used 10 of their 30 frames by then and need 20 more after frame 70, hence frame 90.
        Assert.Equal(["real@30"], _host.Events);
        Time.timeScale = 1f;
        Frames(30);
        Assert.Equal(["real@30", "fired@90", "game@90"], _host.Events);
    }

    [Fact]
    public void RoutinesResumeWhereTheyAsked()
    {
        _host.StartCoroutine(_host.Frames());
        // StartCoroutine runs up to the first yield at once, before a frame has passed.
        Assert.Equal(["a"], _host.Events);
        Frames(1);
        // "b" resumes in frame 1, and the end-of-frame wait finishes in that same frame.
        Assert.Equal(["a", "b", "c"], _host.Events);
        Frames(5);
        Assert.Equal(["a", "b", "c", "d@5", "e"], _host.Events);
    }

    [Fact]
    public void RoutinesStopByHandleAndWithTheirComponent()
    {
        var stopped = _host.StartCoroutine(_host.GameWait(0.1f));
        _host.StopCoroutine(stopped);
        _host.StartCoroutine(_host.GameWait(0.2f));
        _host.Invoke(nameof(Host.Fire), 0.2f);
        // Destroying the object must drop both the running coroutine and the pending call; 30
        // frames are well beyond their 12.
        EngineObject.Destroy(_host.gameObject);
        Frames(30);
        Assert.Empty(_host.Events);
    }

    [Fact]
    public void DeactivationStopsRoutinesButNotDelayedCalls()
    {
        _host.StartCoroutine(_host.GameWait(0.1f));
        _host.Invoke(nameof(Host.Fire), 0.1f);
        // Deactivation ends the coroutine for good, while the delayed call still fires on time:
        // 0.1 s is 6 frames.
        _host.gameObject.SetActive(false);
        Frames(30);
        Assert.Equal(["fired@6"], _host.Events);
    }

    [Fact]
    public void AwaitResumesOnTheMainThreadInALaterFrame()
    {
        var task = _host.AwaitDelay();
        // Task.Delay runs on real time and the continuation needs a frame to run in, so the loop
        // gives a little of both. The limit of 200 keeps a lost continuation from hanging the
        // test.
        for (var i = 0; i < 200 && !task.IsCompleted; i++)
        {
            Thread.Sleep(1);
            Frames(1);
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("before@0", _host.Events[0]);
        Assert.Equal("main-thread", _host.Events[1]);
    }

    [Fact]
    public void UnknownDelayedCallIsReportedNotThrown()
    {
        _host.Invoke("Nope", 0.1f);
        Frames(10);
        // The error names the component type and the method, so a misspelt name can be traced.
        Assert.Contains(LogLines.Messages(Logging.LogLevel.Error), m => m.Contains("Host.Nope"));
    }
}
