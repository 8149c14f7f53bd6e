// How the simulated ad SDK behaves: whether it initialises, its delays, the video length and which placements fill.
using System.Text.Json;

namespace Plume.Device;

public sealed class AdSettings
{
    public bool InitSucceeds { get; set; } = true;
    /// <summary>Seconds from a load request to its result.</summary>
    public double LoadSeconds { get; set; }
    /// <summary>Seconds from a show request to the ad on screen.</summary>
    public double ShowSeconds { get; set; }
    /// <summary>Length of an interstitial or rewarded video: the countdown before a reward.</summary>
    public double VideoSeconds { get; set; }
    /// <summary>Placements that never fill; every other placement fills when the "adLoad" answer succeeds.</summary>
    public HashSet<string> NoFill { get; } = new(StringComparer.Ordinal);

    public bool Fills(string placementId) => !NoFill.Contains(placementId);

    internal void Read(ProfileReader r, JsonElement v, string path) =>
        r.Object(v, path, new[] { "initSucceeds", "loadSeconds", "showSeconds", "videoSeconds", "noFill" }, (n, fv, fp) =>
        {
            switch (n)
            {
                case "initSucceeds": InitSucceeds = r.Bool(fv, fp); break;
                case "loadSeconds": LoadSeconds = r.Seconds(fv, fp); break;
                case "showSeconds": ShowSeconds = r.Seconds(fv, fp); break;
                case "videoSeconds": VideoSeconds = r.Seconds(fv, fp); break;
                default:
                    NoFill.Clear();
                    foreach (var id in r.Array(fv, fp, (x, xp) => r.String(x, xp, allowEmpty: false))) NoFill.Add(id);
                    break;
            }
        });
}
