// A queued asynchronous load: the asset URL as scripts pass it, the callback, and whether it loads as a sprite.
using Plume.Engine;

namespace Plume.Host;

public struct LoadTaskData
{
    public string url;
    public Action<EngineObject?>? func;
    public bool bSprite;
}
