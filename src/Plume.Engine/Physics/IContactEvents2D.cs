// The 2D twin of IContactEvents: contacts and trigger overlaps of 2D colliders.
namespace Plume.Engine;

public interface IContactEvents2D
{
    void OnCollisionEnter2D(ContactRecord2D contact) { }
    void OnCollisionStay2D(ContactRecord2D contact) { }
    void OnCollisionExit2D(ContactRecord2D contact) { }
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
