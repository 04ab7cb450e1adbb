/*
 * Checks the queue that carries actions from any thread to the main thread. AddCallback is static
 * and works before a ThreadedCallbackManager exists; a live component then runs the waiting
 * actions once, in order, in the next frame. Each case queues actions, steps frames and looks at
 * what ran.
 */
using Pellivar.Engine.Core;
using Pellivar.Game.Ads;

namespace Pellivar.Game.Tests.Ads;

public sealed class ThreadedCallbackManagerTests : EngineTest
{
    private static ThreadedCallbackManager CreateQueue() => new GameObject("Callbacks").AddComponent<ThreadedCallbackManager>();

    [Fact]
    public void ActionsQueuedFromTwoThreadsRunOnceEachInTheNextFrameOnTheMainThread()
    {
        CreateQueue();
        Frames(1);
        var mainThread = Environment.CurrentManagedThreadId;
        var runs = new int[2000];
        var ranOnMain = true;
        void Queue(int from)
        {
            for (var i = from; i < from + 1000; i++)
            {
                // The lambdas would otherwise share i and read it after the loop has ended: the
                // first thread's actions would all use 1000, and the second's 2000, which is
                // outside the array.
                var n = i;
                ThreadedCallbackManager.AddCallback(() =>
                {
                    runs[n]++;
                    ranOnMain &= Environment.CurrentManagedThreadId == mainThread;
                });
            }
        }
        var a = new Thread(() => Queue(0));
        var b = new Thread(() => Queue(1000));
        a.Start();
        b.Start();
        a.Join();
        b.Join();
        // Both threads have finished, so all 2000 actions are queued, yet none may run before a
        // frame is stepped.
        Assert.All(runs, r => Assert.Equal(0, r));

        Frames(1);
        Assert.All(runs, r => Assert.Equal(1, r));
        Assert.True(ranOnMain);

        Frames(3);
        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void AnActionQueuedByAnActionRunsAFrameLaterAndOrderIsKept()
    {
        CreateQueue();
        var order = new List<string>();
        ThreadedCallbackManager.AddCallback(() =>
        {
            order.Add("first");
            // Queued while the batch is running, so it has to wait for the next frame; an action
            // that queues itself again therefore cannot hold up a frame.
            ThreadedCallbackManager.AddCallback(() => order.Add("queued by first"));
        });
        ThreadedCallbackManager.AddCallback(() => order.Add("second"));

        Frames(1);
        Assert.Equal(["first", "second"], order);
        Frames(1);
        Assert.Equal(["first", "second", "queued by first"], order);
    }

    [Fact]
    public void ActionsWaitUntilAQueueExistsAndOnlyTheFirstQueueSurvives()
    {
        var ran = 0;
        ThreadedCallbackManager.AddCallback(() => ran++);
        Frames(2);
        Assert.Equal(0, ran);

        var first = CreateQueue();
        var second = CreateQueue();
        Frames(1);
        Assert.Equal(1, ran);
        Assert.Same(first, ThreadedCallbackManager.instance);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Equal(-1, first.gameObject.Scene!.buildIndex);
    }

    [Fact]
    public void AFailingActionIsLoggedAndNeitherStopsTheBatchNorRunsAgain()
    {
        CreateQueue();
        var failures = 0;
        var after = 0;
        ThreadedCallbackManager.AddCallback(() =>
        {
            failures++;
            throw new InvalidOperationException("reward failed");
        });
        ThreadedCallbackManager.AddCallback(() => after++);

        // Three frames give a failed action two chances to run again, which would raise failures
        // above 1.
        Frames(3);
        Assert.Equal(1, failures);
        Assert.Equal(1, after);
        Assert.True(LogLines.Contains("reward failed"));
    }
}
