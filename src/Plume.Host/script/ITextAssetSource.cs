// The bundle catalogue as the XML loader sees it: an asset by URL, when it is a text asset.
namespace Plume.Host;

public interface ITextAssetSource
{
    /// <summary>Loads the asset (registering it as a user of its bundle); its text, or null if missing or not text.</summary>
    string? GetTextAsset(string strAssetUrl);
}
