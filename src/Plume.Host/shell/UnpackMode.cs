// The build channel; its value names are passed to the SDKs as text.
namespace Plume.Host;

public enum UnpackMode
{
    Debug = 0,
    Release = 1,
    Tap = 2,
    HaoYou = 3,
}
