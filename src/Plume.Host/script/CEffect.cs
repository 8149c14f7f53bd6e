// A script-driven effect: its end-of-life time goes into the table as "m_fEndDestroy", and the clip event
// "OnTriggerEvent" on its node reaches the table's function of that name.
using Plume.Engine;

namespace Plume.Host;

public class CEffect : CLuaTableBehaviour
{
    public float m_fEndDestroy;

    public override void BindAndAwake()
    {
        floatParams = [.. floatParams, new FloatObject { name = "m_fEndDestroy", value = m_fEndDestroy }];
        base.BindAndAwake();
    }

    /// <summary>Called by the node's clip events (and callable by scripts).</summary>
    public void OnTriggerEvent(ClipEvent animationEvent) => CallFunc("OnTriggerEvent", animationEvent);
}
