/*
 * Checks the null-tolerant node lookups and the world-space transform accessors of LuaUtils. The
 * first test builds a root/Panel/Title tree with markers at both ends and looks things up by
 * slash-separated path; it destroys the root last, because the earlier checks need the tree. The
 * second compares world and local values under a moved and turned parent.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Host.Tests;

public class LuaUtilsTests
{
    sealed class Marker : Component { }
    sealed class Other : Component { }

    [Fact]
    public void Look_ups_give_none_instead_of_errors()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var panel = new Node("Panel");
        panel.SetParent(root);
        var title = new Node("Title");
        title.SetParent(panel);
        var rootMarker = root.AddComponent<Marker>();
        var titleMarker = title.AddComponent<Marker>();

        Assert.Same(rootMarker, LuaUtils.SafeGetComponent(root, "", typeof(Marker)));
        Assert.Same(titleMarker, LuaUtils.SafeGetComponent(root, "Panel/Title", typeof(Marker)));
        Assert.Null(LuaUtils.SafeGetComponent(root, "Panel/Nope", typeof(Marker)));
        Assert.Null(LuaUtils.SafeGetComponent(root, "Panel", typeof(Marker)));
        Assert.Null(LuaUtils.SafeGetComponent(root, "", typeof(Other)));
        Assert.Null(LuaUtils.SafeGetComponent(null, "", typeof(Marker)));
        Assert.Null(LuaUtils.SafeGetComponent(root, "", null));

        Assert.Equal(new Component[] { rootMarker, titleMarker }, LuaUtils.SafeGetComponentsInChildren(root, null, typeof(Marker)));
        Assert.Equal(new Component[] { titleMarker }, LuaUtils.SafeGetComponentsInChildren(root, "Panel", typeof(Marker)));
        Assert.Null(LuaUtils.SafeGetComponentsInChildren(root, "Gone", typeof(Marker)));

        Assert.Same(root, LuaUtils.SafeFind(root, ""));
        Assert.Same(title, LuaUtils.SafeFind(root, "Panel/Title"));
        // Paths start at the given node's children, so Title needs its Panel/ prefix; there is no
        // deep search by name.
        Assert.Null(LuaUtils.SafeFind(root, "Title"));
        Assert.Throws<ArgumentNullException>(() => LuaUtils.SafeFind(null!, "x"));

        // A destroyed node counts as missing, like null: the lookup gives null and SetPos returns
        // without an exception.
        EngineObject.DestroyImmediate(root);
        Assert.Null(LuaUtils.SafeGetComponent(root, "", typeof(Marker)));
        LuaUtils.SetPos(root, 1, 2, 3);
    }

    [Fact]
    public void Transform_accessors_work_in_world_space()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The quarter turn and the shift of 10 make the two spaces differ: world (10, 0, 5) lies 5
        // from the parent, so the local position has length 5 and cannot be within 1 of (10, 0,
        // 5), whose length is about 11.2.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2);
        var child = new Node("child");
        child.SetParent(parent);
        LuaUtils.SetPos(child, 10, 0, 5);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), LuaUtils.GetObjPos(child)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), LuaUtils.GetObjLocalPos(child)) > 1);
        var world = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        LuaUtils.SetObjRotate(child, world);
        var got = LuaUtils.GetObjRotate(child);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared.
        Assert.True(MathF.Abs(Quaternion.Dot(world, got)) > 0.9999f);
        LuaUtils.SetPos(null, 1, 2, 3);
    }
}
