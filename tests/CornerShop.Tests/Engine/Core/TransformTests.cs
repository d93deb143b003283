using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.Core;

public sealed class TransformTests : SceneTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // turning right about y points forward along +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitching about x tips forward down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // rolling leaves forward alone
    public void Euler_angles_follow_the_left_handed_y_up_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back()
    {
        var q = Rotation.Euler(30f, 45f, 60f);
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * Rotation.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Rotation.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60f * Rotation.Deg2Rad);
        Assert.True(Rotation.Angle(q, manual) < 0.01f);
        Near(new Vector3(30f, 45f, 60f), Rotation.ToEuler(q), 0.01f);
        Near(new Vector3(350f, 270f, 0f), Rotation.ToEuler(Rotation.Euler(-10f, -90f, 0f)), 0.01f);
    }

    [Fact]
    public void Child_world_pose_follows_its_parent()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(1, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(5, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(0, 0, 2), child.InverseTransformPoint(child.position) + new Vector3(0, 0, 2));
    }

    [Fact]
    public void A_move_changes_the_version_and_pose_of_everything_below_even_when_nothing_was_read_in_between()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid", root).transform;
        var leaf = new GameObject("leaf", mid).transform;
        var other = new GameObject("other").transform;
        var sibling = new GameObject("sibling", root).transform;
        leaf.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), leaf.position);

        var seen = new List<int> { leaf.version };
        void Changed(string what)
        {
            Assert.DoesNotContain(leaf.version, seen);
            seen.Add(leaf.version);
        }

        root.position = new Vector3(1, 0, 0);
        Changed("root moved");
        root.position = new Vector3(2, 0, 0);              // leaf is still stale from the first move
        Changed("root moved again");
        mid.localPosition = new Vector3(0, 1, 0);
        Changed("mid moved");
        Near(new Vector3(2, 1, 1), leaf.position);
        leaf.localScale = new Vector3(2, 2, 2);
        Changed("leaf scaled");

        int before = leaf.version;
        sibling.position = new Vector3(9, 9, 9);
        other.position = new Vector3(5, 0, 0);
        Assert.Equal(before, leaf.version);                // nothing above it changed

        leaf.SetParent(other);
        Changed("reparented");
        Near(new Vector3(2, 1, 1), leaf.position);
        root.position = Vector3.Zero;                       // its old parents no longer move it
        Assert.Equal(seen[^1], leaf.version);
        other.position = new Vector3(6, 0, 0);
        Changed("new parent moved");
        Near(new Vector3(3, 1, 1), leaf.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose(bool worldStays)
    {
        var holder = new GameObject("holder").transform;
        holder.position = new Vector3(3, 1, 0);
        holder.eulerAngles = new Vector3(0, 90, 0);
        var box = new GameObject("box").transform;
        box.position = new Vector3(0, 0, 5);
        box.eulerAngles = new Vector3(0, 45, 0);

        box.SetParent(holder, worldStays);

        if (worldStays)
        {
            Near(new Vector3(0, 0, 5), box.position);
            Assert.True(Rotation.Angle(Rotation.Euler(0, 45, 0), box.rotation) < 0.01f);
        }
        else
        {
            Near(new Vector3(0, 0, 5), box.localPosition);
            Near(holder.TransformPoint(new Vector3(0, 0, 5)), box.position);
        }
        Assert.Same(holder, box.parent);
        Assert.DoesNotContain(box.gameObject, box.gameObject.scene.rootObjects);
    }

    [Fact]
    public void Sibling_index_orders_children_and_a_cycle_is_refused()
    {
        var p = new GameObject("p").transform;
        var a = new GameObject("a", p).transform;
        var b = new GameObject("b", p).transform;
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { b, a }, p.children);
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }

    [Fact]
    public void Deactivating_a_parent_hides_children_from_lookups_and_reactivating_restores_them()
    {
        var p = new GameObject("p");
        var c = new GameObject("c", p.transform);
        p.SetActive(false);
        Assert.False(c.activeInHierarchy);
        Assert.Null(GameObject.Find("c"));
        p.SetActive(true);
        Assert.True(c.activeInHierarchy);
        Assert.Same(c, GameObject.Find("c"));
    }
}
