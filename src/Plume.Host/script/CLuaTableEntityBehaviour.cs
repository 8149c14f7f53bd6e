// A script-driven component that also forwards its node's 3D and 2D contacts and trigger overlaps to the table,
// all of them only while m_IsTrigger is on.
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Passes physics callbacks on as calls of the same name on the script table that BindAndAwake
/// bound in the base class. Each callback goes through Forward to CallFunc, which drops the event
/// without error while no table is bound or once the script state is closed.
/// </summary>
public class CLuaTableEntityBehaviour : CLuaTableBehaviour, IContactEvents, IContactEvents2D
{
    /// <summary>
    /// Read at each event, so a change takes effect from the next one; collisions depend on it as
    /// much as triggers.
    /// </summary>
    public bool m_IsTrigger;

    /// <summary>
    /// The name is looked up in Lua: static mode logs a warning when it is missing, instance mode
    /// skips it silently.
    /// </summary>
    void Forward(string name, object argument)
    {
        if (m_IsTrigger) CallFunc(name, argument);
    }

    public void OnCollisionEnter(ContactRecord contact) => Forward("OnCollisionEnter", contact);
    public void OnCollisionEnter2D(ContactRecord2D contact) => Forward("OnCollisionEnter2D", contact);
    public void OnCollisionExit(ContactRecord contact) => Forward("OnCollisionExit", contact);
    public void OnCollisionExit2D(ContactRecord2D contact) => Forward("OnCollisionExit2D", contact);
    public void OnCollisionStay(ContactRecord contact) => Forward("OnCollisionStay", contact);
    public void OnCollisionStay2D(ContactRecord2D contact) => Forward("OnCollisionStay2D", contact);
    public void OnTriggerEnter(Collider other) => Forward("OnTriggerEnter", other);
    public void OnTriggerEnter2D(Collider2D other) => Forward("OnTriggerEnter2D", other);
    public void OnTriggerStay(Collider other) => Forward("OnTriggerStay", other);
    public void OnTriggerStay2D(Collider2D other) => Forward("OnTriggerStay2D", other);
    public void OnTriggerExit(Collider other) => Forward("OnTriggerExit", other);
    public void OnTriggerExit2D(Collider2D other) => Forward("OnTriggerExit2D", other);
}
