// The simulated store: whether a login is stored from the start, and the store app's package (the update page opens
// there when it is installed, else on the web).
using System.Text.Json;

namespace Plume.Device;

public sealed class StoreSettings
{
    public bool LoggedIn { get; set; }
    public string AppPackage { get; set; } = "";

    internal void Read(ProfileReader r, JsonElement v, string path) =>
        r.Object(v, path, new[] { "loggedIn", "appPackage" }, (n, fv, fp) =>
        {
            if (n == "loggedIn") LoggedIn = r.Bool(fv, fp);
            else AppPackage = r.String(fv, fp, allowEmpty: false);
        });
}
