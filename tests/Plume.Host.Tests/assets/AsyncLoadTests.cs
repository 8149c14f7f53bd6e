// The single-lane asynchronous queue on real bundles: order, frames, dependencies, clearing.
using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>
/// Exercises LoadResAsync, which works on one request at a time: the running one is outside
/// m_listLoadData, m_bIsLoading is set while it runs, and later calls wait in the list. Each test
/// builds a CatalogueHost, calls SetGameModule to fill the index, issues requests and steps frames
/// until the callbacks it needs have run. The queue's state is static on CAssetManager, so the
/// tests read it directly between calls and frames.
/// </summary>
public class AsyncLoadTests
{
    [Fact]
    public void ThreeRequestsInOneFrameCompleteInCallOrderEachStartingAsThePreviousEnds()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        var done = new List<(string url, EngineObject? asset, int frame, int queued)>();
        // The returned callback notes the frame and the number of waiting requests at the moment
        // it runs, not when the request was made.
        Action<EngineObject?> Record(string url) => o => done.Add((url, o, host.Frame, CAssetManager.m_listLoadData.Count));
        var afterFrame = new Dictionary<int, (int queued, bool loading)>();
        // Samples the queue again once the frame's work is over, to compare with what the callback
        // saw in the same frame.
        host.Engine.FrameFinished += () => afterFrame[host.Frame] = (CAssetManager.m_listLoadData.Count, CAssetManager.m_bIsLoading);

        int start = host.Frame;
        CAssetManager.LoadResAsync("base/note.txt", Record("note"));
        Assert.True(CAssetManager.m_bIsLoading);
        // The first request starts inside the call and never waits in the list, so of three
        // requests two are left queued below.
        Assert.Empty(CAssetManager.m_listLoadData);
        CAssetManager.LoadResAsync("UI/Title.txt", Record("title"));
        CAssetManager.GetAssetSpriteAsync("Star", "base/atlas.png", Record("atlas"));
        Assert.Equal(2, CAssetManager.m_listLoadData.Count);

        host.RunUntil(() => done.Count == 3);
        Assert.Equal(new[] { "note", "title", "atlas" }, done.Select(d => d.url));
        Assert.Equal("base note v1", ((TextAsset)done[0].asset!).Text);
        Assert.Equal("title", ((TextAsset)done[1].asset!).Text);
        // With an atlas the atlas path loads as a sprite: its first one.
        Assert.Equal("Star", done[2].asset!.Name);
        // The strict comparisons also prove that nothing completes in the frame of the call and
        // that no two of these loads share a frame.
        Assert.True(start < done[0].frame && done[0].frame < done[1].frame && done[1].frame < done[2].frame);
        // In the frame one finished the next left the queue and ran.
        Assert.Equal((1, true), afterFrame[done[0].frame]);
        Assert.Equal((0, true), afterFrame[done[1].frame]);
        Assert.Equal((0, false), afterFrame[done[2].frame]);
        // A callback runs before the next request is taken, so it sees one more than the end of
        // its frame does: 2 against 1, then 1 against 0. The last sees 0 both times.
        Assert.Equal(new[] { 2, 1, 0 }, done.Select(d => d.queued));
    }

    [Fact]
    public void EachDependencyAddsAFrame()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        // The number is how many other bundles the asset's bundle needs: the hud material needs
        // "ui" and "base", hence 2.
        var cases = new (string url, int dependencies)[] { ("base/note.txt", 0), ("ui/glow.mat.json", 1), ("hud/hud.mat.json", 2) };
        foreach (var (url, dependencies) in cases)
        {
            EngineObject? asset = null;
            int start = host.Frame, end = -1;
            CAssetManager.LoadResAsync(url, o => { asset = o; end = host.Frame; });
            host.RunUntil(() => end >= 0);
            Assert.True(asset, url);
            // This is a lower bound: two dependencies need at least 3 frames, and slow reads may
            // add more. It holds even though "base" and "ui" are already open from the earlier
            // rounds.
            Assert.True(end - start >= 1 + dependencies, $"{url} took {end - start} frames");
            // "base" lists each of the three, as the owner of the note and as a dependency of the
            // two materials.
            Assert.Contains("assets/" + url, CAssetManager.m_dicAssetBundle["base"].listUseBundleName);
        }
        Assert.Equal("frame", ((Material)CAssetManager.GetAsset("hud/hud.mat.json")!).MainTexture!.Name);
    }

    [Fact]
    public void AClosedBundleReopensAsynchronously()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        // Loading and unloading once leaves records whose bundles are closed, which is the state
        // the asynchronous request has to start from.
        CAssetManager.GetAsset("ui/title.txt");
        CAssetManager.UnloadAsset("ui/title.txt");
        Assert.Empty(Bundle.AllOpen);
        EngineObject? asset = null;
        bool done = false;
        CAssetManager.LoadResAsync("ui/glow.mat.json", o => { asset = o; done = true; });
        host.RunUntil(() => done);
        Assert.Equal("plain", ((Material)asset!).MainTexture!.Name);
        Assert.True(CAssetManager.m_dicAssetBundle["ui"].assetBundle);
        // The title left the list when it was unloaded, so the new asset is the only user.
        Assert.Equal(new[] { "assets/ui/glow.mat.json" }, CAssetManager.m_dicAssetBundle["ui"].listUseBundleName);
    }

    [Fact]
    public void ClearAsyncLoadingTaskDropsQueuedCallbacksAndTheNextRequestStartsAtOnce()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        var called = new List<string>();
        CAssetManager.LoadResAsync("base/note.txt", _ => called.Add("note"));
        CAssetManager.LoadResAsync("ui/title.txt", _ => called.Add("title"));
        CAssetManager.LoadResAsync("base/plain.png", _ => called.Add("plain"), true);
        // At this point one request is running and two wait. Clearing gives up the running one as
        // well and resets the busy flag, so the next call starts at once instead of queueing.
        CAssetManager.ClearAsyncLoadingTask();
        Assert.False(CAssetManager.m_bIsLoading);
        Assert.Empty(CAssetManager.m_listLoadData);

        CAssetManager.LoadResAsync("ui/glow.mat.json", _ => called.Add("glow"));
        Assert.True(CAssetManager.m_bIsLoading);
        host.RunUntil(() => called.Count > 0);
        // Long enough for any dropped request to have finished had it run on.
        for (int i = 0; i < 10; i++) { host.Engine.RunFrame(); Thread.Sleep(2); }
        Assert.Equal(new[] { "glow" }, called);
    }

    [Fact]
    public void AnUrlNotInTheIndexGivesNoneAndTheQueueMovesOn()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        var done = new List<(string, EngineObject?, int)>();
        CAssetManager.LoadResAsync("base/note.txt", o => done.Add(("note", o, host.Frame)));
        CAssetManager.LoadResAsync("base/nothing.txt", o => done.Add(("nothing", o, host.Frame)));
        CAssetManager.LoadResAsync("base/note.txt", o => done.Add(("again", o, host.Frame)), true);
        host.RunUntil(() => done.Count == 3);
        Assert.Equal(new[] { "note", "nothing", "again" }, done.Select(d => d.Item1));
        Assert.Null(done[1].Item2);
        // An unknown url costs no frame: it is answered in the same frame in which the request
        // before it finished.
        Assert.Equal(done[0].Item3, done[1].Item3);
        // The same url gave an asset for "note"; with true as the third argument it gives none.
        Assert.Null(done[2].Item2);
    }

    [Fact]
    public void ARequestWaitingThroughClearAllBundleGivesNoneAndLeavesNothingOpen()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        // Closed bundles make the request reopen asynchronously; clearing lands while it waits.
        foreach (var url in new[] { "hud/hud.mat.json", "base/note.txt" })
        {
            CAssetManager.GetAsset(url);
            CAssetManager.UnloadAsset(url);
        }
        Assert.Empty(Bundle.AllOpen);
        var cases = new[] { "hud/hud.mat.json", "base/note.txt" };
        foreach (var url in cases)
        {
            bool done = false;
            EngineObject? asset = null;
            CAssetManager.LoadResAsync(url, o => { asset = o; done = true; });
            // Clearing in the same frame as the request catches it before its bundles have opened.
            // The callback must still run, with null, or its caller would wait for ever.
            CAssetManager.ClearAllBundle();
            host.RunUntil(() => done);
            Assert.Null(asset);
            // The extra frames give an open that is still under way time to show up as a leaked
            // bundle.
            for (int i = 0; i < 5; i++) { host.Engine.RunFrame(); Thread.Sleep(2); }
            Assert.Empty(Bundle.AllOpen);
            Assert.Empty(CAssetManager.dictAbName);
            // Clearing emptied the index, so it is rebuilt for the next round. The load and unload
            // that follow prove the url works again and leave "base" recorded but closed, so the
            // second case also has to reopen its bundle.
            host.SetGameModule();
            Assert.True(CAssetManager.GetAsset(url), url);
            CAssetManager.UnloadAsset(url);
        }
    }

    [Fact]
    public void StopCurAsyncLoadingStopsOnlyTheLatestTaskAndKeepsItsHandle()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        var called = new List<string>();
        CAssetManager.LoadResAsync("base/note.txt", _ => called.Add("note"));
        CAssetManager.LoadResAsync("ui/title.txt", _ => called.Add("title"));
        // The second call only queued, so this handle belongs to the note's task.
        var running = CAssetManager.m_curLoadTask!;
        CAssetManager.StopCurAsyncLoading();
        Assert.False(running.IsRunning);
        Assert.Same(running, CAssetManager.m_curLoadTask);
        // The loader still counts as busy, so requests wait until the queue is cleared.
        for (int i = 0; i < 10; i++) { host.Engine.RunFrame(); Thread.Sleep(2); }
        Assert.Empty(called);
        // The title is still waiting: stopping the task does not take the next request from the
        // queue.
        Assert.Single(CAssetManager.m_listLoadData);
        // Clearing drops the waiting title and lets the next call start, which is why only "after"
        // is ever recorded.
        CAssetManager.ClearAsyncLoadingTask();
        CAssetManager.LoadResAsync("ui/title.txt", _ => called.Add("after"));
        host.RunUntil(() => called.Count > 0);
        Assert.Equal(new[] { "after" }, called);
    }
}
