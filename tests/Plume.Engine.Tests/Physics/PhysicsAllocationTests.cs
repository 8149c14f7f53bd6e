/*
 * Keeps six overlapping nodes in lasting contact in the 3D and 2D worlds at once, and checks that
 * 100 further ticks allocate no managed memory on the calling thread.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    sealed class Listener : Component, IContactEvents, IContactEvents2D
    {
        /// <summary>
        /// A plain counter, because recording strings in a list would itself allocate and spoil the
        /// measurement.
        /// </summary>
        public int Events;
        public void OnCollisionStay(ContactRecord c) => Events++;
        public void OnTriggerStay(Collider other) => Events++;
        public void OnCollisionStay2D(ContactRecord2D c) => Events++;
        public void OnTriggerStay2D(Collider2D other) => Events++;
    }

    [Fact]
    public void LastingContactsAllocateNothingPerTick()
    {
        using var fx = new EngineFixture(frameTime: 0.02);
        var listeners = new List<Listener>();
        for (int i = 0; i < 6; i++)
        {
            var n = new Node("Body" + i);
            n.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            n.Transform.LocalEulerAngles = new Vector3(0, 0, i * 10);
            if (i % 2 == 0) n.AddComponent<BoxCollider>(); else n.AddComponent<SphereCollider>().IsTrigger = i == 3;
            n.AddComponent<Rigidbody>();
            if (i % 2 == 0) n.AddComponent<BoxCollider2D>(); else n.AddComponent<CircleCollider2D>();
            n.AddComponent<Rigidbody2D>();
            listeners.Add(n.AddComponent<Listener>());
        }
        // Lets first contacts and one-time allocations happen before the measurement starts.
        fx.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Frames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a hollow pass: without lasting contacts, zero allocation would prove
        // little.
        Assert.True(listeners.Sum(l => l.Events) > 1000);
        Assert.Equal(0, allocated);
    }
}
