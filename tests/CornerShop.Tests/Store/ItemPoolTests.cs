using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Tests.Store;

public sealed class ItemPoolTests : IDisposable
{
    private readonly GameFixture _game = new GameFixture().Load();
    private static ItemManager pool => ItemManager.Instance!;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_returned_unit_is_handed_out_again_and_the_pool_grows_only_when_empty()
    {
        int before = pool.createdCount;
        var a = pool.GetPooledItem(ItemType.Lemon);
        var b = pool.GetPooledItem(ItemType.Lemon);
        var c = pool.GetPooledItem(ItemType.Lemon);
        Assert.Equal(before + 3, pool.createdCount);
        Assert.Equal(3, new[] { a.itemTransform, b.itemTransform, c.itemTransform }.Distinct().Count());

        pool.ReturnPooledItem(b);
        pool.ReturnPooledItem(a);
        var again1 = pool.GetPooledItem(ItemType.Lemon);
        var again2 = pool.GetPooledItem(ItemType.Lemon);
        Assert.Equal(before + 3, pool.createdCount);
        Assert.Same(b.itemTransform, again1.itemTransform); // first returned, first out
        Assert.Same(a.itemTransform, again2.itemTransform);

        // Another product has its own pool: the idle lemon is not handed out as an apple.
        pool.ReturnPooledItem(c);
        var apple = pool.GetPooledItem(ItemType.Apple);
        Assert.NotSame(c.itemTransform, apple.itemTransform);
        Assert.Equal(before + 4, pool.createdCount);
        Assert.Equal(ItemType.Apple, apple.itemType);
    }

    /// <summary>
    /// A pool table shorter than the product list (set up before a product was added) grows on the first request for
    /// a product beyond it, keeping the idle units already there; a value that is no product is refused.
    /// </summary>
    [Fact]
    public void A_short_pool_table_grows_for_a_product_beyond_it_and_keeps_the_idle_units()
    {
        var lemon = pool.GetPooledItem(ItemType.Lemon);
        pool.ReturnPooledItem(lemon);
        int created = pool.createdCount;
        pool.pooledItems = pool.pooledItems.Take((int)ItemType.Salt).ToArray(); // ends just before salt

        var salt = pool.GetPooledItem(ItemType.Salt);
        Assert.Equal(ItemType.Salt, salt.itemType);
        Assert.Equal(Enum.GetValues<ItemType>().Max(t => (int)t) + 1, pool.pooledItems.Length);
        Assert.Same(lemon.itemTransform, pool.GetPooledItem(ItemType.Lemon).itemTransform);
        Assert.Equal(created + 1, pool.createdCount); // only the salt was made

        Assert.Throws<ArgumentOutOfRangeException>(() => pool.GetPooledItem((ItemType)(-1)));
    }

    [Fact]
    public void A_handed_out_unit_is_shown_with_slot_zero_and_a_returned_one_is_hidden_and_loose()
    {
        var shelf = new GameObject("Shelf").transform;
        var item = pool.GetPooledItem(ItemType.Coffee);
        Assert.True(item.itemTransform!.gameObject.activeSelf);
        Assert.Equal(0, item.itemIndex);
        Assert.Equal(item.itemTransform.localScale, item.defScale);

        item.itemTransform.SetParent(shelf, false);
        item.itemTransform.localScale = Vector3.Zero; // shrunk by a tween, say
        item.itemIndex = 7;
        pool.ReturnPooledItem(item);
        Assert.False(item.itemTransform.gameObject.activeSelf);
        Assert.Null(item.itemTransform.parent);

        // While it lay on the counter it had a box pusher under it, switched on.
        var pusher = new GameObject("Pusher", item.itemTransform);
        pusher.AddComponent<BoxThrower>();
        Assert.True(pusher.activeSelf);

        var again = pool.GetPooledItem(ItemType.Coffee);
        Assert.Same(item.itemTransform, again.itemTransform);
        Assert.False(pusher.activeSelf);
        Assert.Equal(0, again.itemIndex);
        Assert.Equal(Vector3.One, again.defScale);
        Assert.True(again.itemTransform!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Returning_the_same_unit_twice_does_not_hand_it_out_to_two_holders()
    {
        var item = pool.GetPooledItem(ItemType.Bread);
        pool.ReturnPooledItem(item);
        pool.ReturnPooledItem(item);
        var first = pool.GetPooledItem(ItemType.Bread);
        var second = pool.GetPooledItem(ItemType.Bread);
        Assert.NotSame(first.itemTransform, second.itemTransform);
        pool.ReturnPooledItem(default); // an empty handle is ignored
    }

    /// <summary>
    /// A product comes out of its builder shown, with a hit box the counter's billing ray switches on (a trigger, so
    /// it never shoves anything) and an interaction of its own.
    /// </summary>
    [Fact]
    public void A_built_product_is_shown_with_a_trigger_hit_box_off_and_an_interaction_of_its_own()
    {
        var record = _game.data.GetItemPricingData(ItemType.Milk);
        var unit = ProductModels.Build(ItemType.Milk, record.itemTrans);
        Assert.True(unit.activeSelf);
        var hit = unit.GetComponent<CornerShop.Engine.BoxCollider>()!;
        Assert.True(hit.isTrigger);
        Assert.False(hit.enabled);
        Assert.Equal(record.itemTrans!.size, hit.size);
        Assert.Equal(CornerShop.Player.InteractionType.Self, unit.GetComponent<CornerShop.Player.Interaction>()!.interactionType);

        // Its box pusher starts hidden, out of the way of rays, and wraps the unit with 5 cm to spare on every side.
        var pusher = unit.GetComponentInChildren<BoxThrower>(includeInactive: true)!;
        Assert.Equal("BoxThrower", pusher.gameObject.name);
        Assert.False(pusher.gameObject.activeSelf);
        Assert.Equal(StoreLayers.IgnoreRaycast, pusher.gameObject.layer);
        var volume = pusher.GetComponent<CornerShop.Engine.BoxCollider>()!;
        Assert.True(volume.isTrigger);
        var size = record.itemTrans.size;
        Assert.Equal(size + new Vector3(0.1f), volume.size);
        Assert.Equal(new Vector3(0, size.Y / 2 + 0.05f, 0), volume.center);
    }

    /// <summary>A look without a label text prints none, and a product with no look at all is a plain unlabelled box.</summary>
    [Fact]
    public void A_product_without_label_text_or_without_a_look_carries_no_label()
    {
        var look = _game.data.GetItemPricingData(ItemType.Milk).itemTrans!;
        var unlabelled = new ProductLook { shape = look.shape, body = look.body, accent = look.accent, label = "", size = look.size };
        Assert.Null(ProductModels.Build(ItemType.Milk, unlabelled).GetComponentInChildren<TextLabel>());

        var plain = ProductModels.Build(ItemType.Milk, null);
        Assert.Null(plain.GetComponentInChildren<TextLabel>());
        Assert.All(plain.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(MeshKind.Box, r.mesh));
        Assert.True(plain.activeSelf);
    }

    [Fact]
    public void Every_product_is_built_in_its_own_colours_shape_size_and_label()
    {
        var records = _game.data.GetPricingData().itemsData.records;
        Assert.NotEmpty(records);
        var seen = new HashSet<string>();
        foreach (var record in records)
        {
            var look = record.itemTrans!;
            var unit = pool.GetPooledItem(record.itemType).itemTransform!;
            string what = record.itemType.ToString();
            var shapes = unit.gameObject.GetComponentsInChildren<MeshRenderer>();
            Assert.True(shapes.Count >= 2, what);
            Assert.Contains(shapes, r => r.color == look.body);
            Assert.Contains(shapes, r => r.color == look.accent);
            // Packets, bags, trays and cartons are made of boxes; bottles, cans, jars, cups, tubes and fruit are round
            // all over (primitives or turned shapes).
            bool boxy = look.shape is LookShape.bag or LookShape.box or LookShape.tray or LookShape.carton;
            Assert.All(shapes, r => Assert.Equal(boxy, r.mesh == MeshKind.Box));
            Assert.All(shapes, r => Assert.True(r.mesh != MeshKind.Custom || r.customMesh != null, what));

            // The unit fills its look's size, standing on its origin.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in shapes)
            {
                min = Vector3.Min(min, r.bounds.min);
                max = Vector3.Max(max, r.bounds.max);
            }
            Assert.Equal(0f, min.Y - unit.position.Y, 3);
            Assert.InRange((max - min).X, look.size.X * 0.95f, look.size.X * 1.06f);
            Assert.InRange((max - min).Y, look.size.Y * 0.95f, look.size.Y * 1.02f);
            Assert.InRange((max - min).Z, look.size.Z * 0.95f, look.size.Z * 1.06f);

            var label = unit.gameObject.GetComponentInChildren<TextLabel>();
            Assert.NotNull(label);
            Assert.Equal(look.label, label!.text);
            Assert.InRange(label.size.X, 0.01f, look.size.X);
            Assert.NotEqual(look.body, label.color);
            // On the front, readable from +z where a rack's shelves open.
            Assert.True(label.transform.position.Z >= max.Z - 0.01f, what);
            Assert.True(label.transform.forward.Z < -0.99f, what);
            seen.Add(look.shape + look.body.ToString() + look.label);
        }
        Assert.Equal(records.Length, seen.Count); // no two products look alike
    }
}
