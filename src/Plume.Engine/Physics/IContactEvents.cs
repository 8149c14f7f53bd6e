// Components that implement this hear about 3D contacts and trigger overlaps of colliders on their node (or on the
// nodes whose rigidbody they carry). Every handler has an empty default, so a component implements only what it needs.
namespace Plume.Engine;

public interface IContactEvents
{
    void OnCollisionEnter(ContactRecord contact) { }
    /// <summary>Each physics tick after the first while the colliders still touch.</summary>
    void OnCollisionStay(ContactRecord contact) { }
    void OnCollisionExit(ContactRecord contact) { }
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
