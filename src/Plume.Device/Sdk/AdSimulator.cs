// Desktop stand-in for the ad-mediation SDK: placements fill or not as the profile says, after its load delay; a shown
// interstitial or rewarded video runs for the profile's video length and grants its reward only when watched to the
// end. Events are raised on worker threads, as the real SDK raises them on its own.
using System.Collections.Concurrent;
using System.Text.Json;
using Plume.Engine;
using Plume.Host;

namespace Plume.Device;

/// <summary>
/// Each call is journaled, and the load and show calls then work on a per-placement record that
/// carries the state from one call to the next. A load asks the device for an outcome, waits on a
/// worker and raises its events; success marks the placement ready, which a show requires.
/// Interstitials and rewarded videos share one path, Show, then Run or the person's answer, then
/// Finish and Close, while banners stay up until hidden or removed. Subscribers register by ad kind
/// and event type.
/// </summary>
public sealed class AdSimulator : IAdSdk
{
    readonly SimulatedDevice m_device;
    /// <summary>
    /// The dictionary is concurrent but the lists in it are not, so Subscribe and Raise both lock
    /// the list they touch.
    /// </summary>
    readonly ConcurrentDictionary<(AdKind, AdEventType), List<Action<AdEventArgs>>> m_handlers = new();
    /// <summary>
    /// Keyed by placement id alone: an id keeps the kind of the call that first created it until
    /// RemoveBanner drops the entry.
    /// </summary>
    readonly ConcurrentDictionary<string, Placement> m_placements = new(StringComparer.Ordinal);
    int m_serial;

    internal AdSimulator(SimulatedDevice device) => m_device = device;

    AdSettings Settings => m_device.Profile.Ads;

    /// <summary>The full-screen ad or banner screen drawn in a window; null headless.</summary>
    public AdScreen? Screen { get; internal set; }

    sealed class Placement(AdKind kind)
    {
        public readonly AdKind Kind = kind;
        /// <summary>
        /// Volatile because workers write these flags while the app's threads read them through the
        /// ready and status calls.
        /// </summary>
        public volatile bool Loading, Ready, Showing, Hidden;
        /// <summary>
        /// Kept from the last successful ShowBanner so that ReShowBanner can draw the banner again
        /// without being given a place.
        /// </summary>
        public BannerPlace Place;
        public string Size = "";
    }

    public void SetChannel(string channel) => Record("setChannel", channel);
    public void SetSubChannel(string subChannel) => Record("setSubChannel", subChannel);
    public void InitCustomMap(string customMapJson) => Record("initCustomMap", customMapJson);
    public void SetCustomDataForPlacementID(string customData, string placementId) => Record("setCustomDataForPlacementID", customData, placementId);
    public void SetLogDebug(bool debug) => Record("setLogDebug", debug);

    public void Init(string appId, string appKey, Action<bool, string> done)
    {
        // The key is a credential: the journal keeps only its length.
        Record("init", appId, $"(key of {appKey.Length} characters)");
        bool ok = Settings.InitSucceeds;
        // The result is fixed at the call, but done is posted to the main thread, whereas event
        // handlers run on whichever thread raises the event.
        Later(0, () => m_device.OnMainThread(() => done(ok, ok ? "" : "simulated SDK initialisation failure")));
    }

    public void Subscribe(AdKind kind, AdEventType type, Action<AdEventArgs> handler)
    {
        // A handler added twice is called twice, and an event raised before its handler is added
        // is not replayed.
        var list = m_handlers.GetOrAdd((kind, type), _ => new List<Action<AdEventArgs>>());
        lock (list) list.Add(handler);
    }

    public void LoadBanner(string placementId, IReadOnlyDictionary<string, object?> options)
    {
        Record("loadBanner", placementId, string.Join(",", options.Select(o => o.Key + "=" + o.Value)));
        var p = Get(placementId, AdKind.Banner);
        // Without the size key the placement keeps the size of an earlier load. The size is stored
        // even when Load then ignores the request because one is already running.
        if (options.TryGetValue(TopOnAdManager.BannerSizeKey, out var size)) p.Size = size?.ToString() ?? "";
        Load(placementId, p);
    }

    public void ShowBanner(string placementId, BannerPlace place, string? customData)
    {
        Record("showBanner", placementId, place.Dock, customData);
        var p = Get(placementId, AdKind.Banner);
        // Showing does not use up Ready for a banner, unlike the full-screen kinds, so one load
        // serves repeated shows until RemoveBanner.
        if (!p.Ready) { Raise(AdKind.Banner, AdEventType.ShowFailed, Args(placementId, code: "-1", message: "banner not loaded")); return; }
        p.Place = place;
        p.Showing = true;
        p.Hidden = false;
        Screen?.ShowBanner(placementId, place, p.Size);
        Later(0, () => Raise(AdKind.Banner, AdEventType.Shown, Args(placementId, customData)));
    }

    public void HideBanner(string placementId)
    {
        Record("hideBanner", placementId);
        // Showing and Place stay as they were, which is what lets ReShowBanner bring the banner
        // back.
        if (m_placements.TryGetValue(placementId, out var p)) p.Hidden = true;
        Screen?.HideBanner(placementId);
    }

    public void ReShowBanner(string placementId)
    {
        Record("reShowBanner", placementId);
        // Needs an earlier successful ShowBanner; otherwise the call is journaled and does nothing
        // more.
        if (!m_placements.TryGetValue(placementId, out var p) || !p.Showing) return;
        p.Hidden = false;
        Screen?.ShowBanner(placementId, p.Place, p.Size);
    }

    public void RemoveBanner(string placementId)
    {
        Record("removeBanner", placementId);
        // Readiness goes with the entry, so the same id must be loaded again before it can be
        // shown.
        m_placements.TryRemove(placementId, out _);
        Screen?.HideBanner(placementId);
    }

    public string BannerStatus(string placementId) => Status(placementId);

    public void LoadInterstitial(string placementId, IReadOnlyDictionary<string, object?> options)
    {
        Record("loadInterstitial", placementId, string.Join(",", options.Select(o => o.Key + "=" + o.Value)));
        Load(placementId, Get(placementId, AdKind.Interstitial));
    }

    public void ShowInterstitial(string placementId, string? customData)
    {
        Record("showInterstitial", placementId, customData);
        Show(placementId, AdKind.Interstitial, customData);
    }

    /// <summary>
    /// Looks the id up without Get, so asking about an unknown placement does not create one.
    /// </summary>
    public bool InterstitialReady(string placementId) => m_placements.TryGetValue(placementId, out var p) && p.Ready;
    public string InterstitialStatus(string placementId) => Status(placementId);

    public void LoadRewardedVideo(string placementId, string optionsJson)
    {
        Record("loadRewardedVideo", placementId, optionsJson);
        Load(placementId, Get(placementId, AdKind.RewardedVideo));
    }

    public void ShowRewardedVideo(string placementId, string? optionsJson)
    {
        Record("showRewardedVideo", placementId, optionsJson);
        Show(placementId, AdKind.RewardedVideo, optionsJson);
    }

    public bool RewardedVideoReady(string placementId) => m_placements.TryGetValue(placementId, out var p) && p.Ready;
    public string RewardedVideoStatus(string placementId) => Status(placementId);

    Placement Get(string placementId, AdKind kind) => m_placements.GetOrAdd(placementId, _ => new Placement(kind));

    string Status(string placementId)
    {
        // An unknown id leaves p null and reports not loading and not ready. adInfo is JSON text
        // held as a string inside the JSON, "{}" unless the placement is ready.
        m_placements.TryGetValue(placementId, out var p);
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["isLoading"] = p?.Loading ?? false,
            ["isReady"] = p?.Ready ?? false,
            ["adInfo"] = p?.Ready == true ? Info(placementId, null) : "{}",
        }, SimulatorJson.Default.DictionaryStringObject);
    }

    void Load(string placementId, Placement p)
    {
        // A second load during a running one raises no events of its own; the caller hears only
        // the first one's result.
        if (p.Loading) return;
        p.Loading = true;
        // The load delay starts once the outcome is known, so time a person spends answering comes
        // on top of LoadSeconds.
        m_device.Request("adLoad", $"load {placementId}", outcome => Later(Settings.LoadSeconds, () =>
        {
            var kind = p.Kind;
            // Both must agree: a failed or cancelled request gives no fill even for a placement
            // the profile fills.
            bool fill = outcome == Outcome.Succeed && Settings.Fills(placementId);
            Raise(kind, AdEventType.BiddingAttempt, Args(placementId));
            Raise(kind, AdEventType.SourceAttempt, Args(placementId));
            // Cleared before the result events so that a LoadFailed handler can retry at once;
            // while it was still set, Load would drop that retry.
            p.Loading = false;
            if (fill)
            {
                Raise(kind, AdEventType.BiddingFilled, Args(placementId));
                Raise(kind, AdEventType.SourceFilled, Args(placementId));
                // Set before Loaded is raised, so a handler that shows the ad straight away finds
                // it ready.
                p.Ready = true;
                Raise(kind, AdEventType.Loaded, Args(placementId));
            }
            else
            {
                Raise(kind, AdEventType.BiddingFailed, Args(placementId, code: "2001", message: "no bid"));
                Raise(kind, AdEventType.SourceLoadFailed, Args(placementId, code: "4001", message: "no fill"));
                Raise(kind, AdEventType.LoadFailed, Args(placementId, code: "4001", message: "no fill"));
            }
        }));
    }

    void Show(string placementId, AdKind kind, string? customData)
    {
        var p = Get(placementId, kind);
        if (!p.Ready || p.Showing)
        {
            // Refusal is reported by kind: ShowFailed for an interstitial, VideoFailed for a
            // rewarded video.
            var type = kind == AdKind.Interstitial ? AdEventType.ShowFailed : AdEventType.VideoFailed;
            Later(0, () => Raise(kind, type, Args(placementId, customData, "-1", p.Showing ? "an ad is already showing" : "ad not ready")));
            return;
        }
        // Each show uses up its load. Both flags change before the delay, so a second show during
        // it is refused, yet the next ad can already be loaded, as Load checks only Loading.
        p.Ready = false;
        p.Showing = true;
        // A person watches in the window when the profile asks; otherwise the profile decides how it goes.
        bool person = Screen != null && m_device.Profile.Service("adWatch").Answer == Answer.Ask;
        Outcome outcome = Outcome.Succeed;
        // The reply writes the captured local, which is read when the show delay ends. With a
        // person watching, nothing is asked here and the screen's callback supplies the result
        // instead.
        if (!person) m_device.Request("adWatch", $"watch {placementId}", o => outcome = o);
        Later(Settings.ShowSeconds, () =>
        {
            if (kind == AdKind.Interstitial) Raise(kind, AdEventType.Shown, Args(placementId, customData));
            Raise(kind, AdEventType.VideoStarted, Args(placementId, customData));
            if (person)
                m_device.OnMainThread(() => Screen!.ShowFullScreen(placementId, kind, Settings.VideoSeconds,
                    watched => Later(0, () => Finish(placementId, p, kind, customData, watched))));
            else
            {
                // The null callback leaves the screen to draw only; Run decides when and how the
                // ad ends.
                m_device.OnMainThread(() => Screen?.ShowFullScreen(placementId, kind, Settings.VideoSeconds, null));
                Run(placementId, p, kind, customData, outcome);
            }
        });
    }

    // The automatic run of a shown video: to the end, closed at half time, or failed at once.
    void Run(string placementId, Placement p, AdKind kind, string? customData, Outcome outcome)
    {
        if (outcome == Outcome.Fail)
        {
            // A failed playback still goes through Close, so the app gets VideoFailed and then
            // Closed, with no VideoEnded or Rewarded.
            Raise(kind, AdEventType.VideoFailed, Args(placementId, customData, "3001", "video playback failed"));
            Close(placementId, p, kind, customData, rewarded: false);
            return;
        }
        bool watched = outcome == Outcome.Succeed;
        // Holds this worker for the length of the video: with VideoSeconds at 10, success waits 10
        // seconds and a cancel 5.
        Thread.Sleep(TimeSpan.FromSeconds(watched ? Settings.VideoSeconds : Settings.VideoSeconds / 2));
        Finish(placementId, p, kind, customData, watched);
    }

    void Finish(string placementId, Placement p, AdKind kind, string? customData, bool watched)
    {
        // Both the person's answer and the automatic run end here. A fully watched rewarded video
        // raises VideoEnded, Rewarded, Closed in that order; one closed early raises only Closed,
        // with its rewarded flag false.
        if (watched)
        {
            Raise(kind, AdEventType.VideoEnded, Args(placementId, customData));
            if (kind == AdKind.RewardedVideo) Raise(kind, AdEventType.Rewarded, Args(placementId, customData));
        }
        Close(placementId, p, kind, customData, watched && kind == AdKind.RewardedVideo);
    }

    void Close(string placementId, Placement p, AdKind kind, string? customData, bool rewarded)
    {
        // Cleared before Closed is raised, so a handler can show the next ad if it is loaded. The
        // screen is hidden by a post to the main thread and may still be up when Closed handlers
        // run.
        p.Showing = false;
        m_device.OnMainThread(() => Screen?.HideFullScreen(placementId));
        Raise(kind, AdEventType.Closed, Args(placementId, customData, rewarded: rewarded));
    }

    AdEventArgs Args(string placementId, string? customData = null, string code = "", string message = "", bool rewarded = false) =>
        new(placementId, Info(placementId, customData), code, message, rewarded, AdSource());

    /// <summary>
    /// Every call takes a new serial, so show_id differs between events of one ad: a first
    /// successful load, alone, numbers its five events sim-1 to sim-5. A null customData is written
    /// as JSON null.
    /// </summary>
    string Info(string placementId, string? customData) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["placement_id"] = placementId,
        ["adsource_id"] = "sim-source-1",
        ["network_name"] = "simulated",
        ["ecpm"] = 1.5,
        ["show_id"] = "sim-" + Interlocked.Increment(ref m_serial),
        ["custom_data"] = customData!,
    }, SimulatorJson.Default.DictionaryStringObject);

    static string AdSource() => "{\"adsource_id\":\"sim-source-1\",\"network_firm_id\":0,\"network_name\":\"simulated\"}";

    void Raise(AdKind kind, AdEventType type, AdEventArgs e)
    {
        if (!m_handlers.TryGetValue((kind, type), out var list)) return;
        Action<AdEventArgs>[] handlers;
        // Handlers run from a copy with the lock released, so one may subscribe during the loop;
        // the addition counts from the next event.
        lock (list) handlers = list.ToArray();
        foreach (var h in handlers)
        {
            // Caught one by one so that a throwing handler stops neither the others nor the steps
            // after Raise, such as the Close that clears Showing.
            try { h(e); }
            catch (Exception ex) { Log.Exception(ex, $"ad SDK {kind} {type} handler"); }
        }
    }

    // On a worker, after the delay: the SDK's own thread.
    static void Later(double seconds, Action action) => Task.Run(async () =>
    {
        // Zero or less skips the delay, but the action still runs on a worker.
        if (seconds > 0) await Task.Delay(TimeSpan.FromSeconds(seconds));
        action();
    });

    void Record(string method, params object?[] args) => m_device.RecordSdk("AdSdk", method, args);
}
