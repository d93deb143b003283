using System.Buffers;
using CornerShop.Data;
using CornerShop.Engine;
using MessagePack;

namespace CornerShop.Tests.Data;

/// <summary>
/// Saves written by an earlier build: "every-field.dat" holds <see cref="FilledRecord"/>'s record (every field set),
/// "busy-day.dat" a played day. They must read, and this build must write the same bytes for every field they hold
/// (fields added since may appear among them).
/// </summary>
public class SaveFormatTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Data", "Saves", name));

    [Theory]
    [InlineData("every-field.dat")]
    [InlineData("busy-day.dat")]
    public void An_earlier_save_reads_and_writes_back_the_same_bytes_for_every_field_it_holds(string name)
    {
        byte[] old = Fixture(name);
        var record = SaveSerializer.Deserialize<ShopData>(old);
        AssertHolds(old, SaveSerializer.Serialize(record), name);
    }

    [Fact]
    public void A_record_with_every_field_set_is_written_as_the_earlier_build_wrote_it()
    {
        var filled = FilledRecord.Make<ShopData>();
        AssertHolds(Fixture("every-field.dat"), SaveSerializer.Serialize(filled), "ShopData");

        var back = SaveSerializer.Deserialize<ShopData>(Fixture("every-field.dat"));
        Assert.Equal(filled.playerData.userCash, back.playerData.userCash);
        Assert.Equal(filled.dayStats.gameClosingTime, back.dayStats.gameClosingTime);
        Assert.Equal(DateTimeKind.Local, back.dayStats.gameClosingTime.Kind);
        Assert.Equal(filled.racksData[1].shelves[1].ItemQuantity, back.racksData[1].shelves[1].ItemQuantity);
        Assert.Equal(filled.orderData[0].startingDateTime, back.orderData[0].startingDateTime);
    }

    [Fact]
    public void The_save_record_and_every_record_inside_it_use_formatters_made_at_compile_time()
    {
        // A record added to the save without its attribute would still save, through formatters built by reflection.
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(new[] { typeof(ShopData) });
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            if (!seen.Add(t)) continue;
            var getFormatter = typeof(IFormatterResolver).GetMethod(nameof(IFormatterResolver.GetFormatter))!.MakeGenericMethod(t);
            object? formatter = getFormatter.Invoke(SaveSerializer.Options.Resolver, null);
            Assert.True(formatter?.GetType().FullName?.Contains("GeneratedMessagePackResolver") == true, $"{t.Name} is saved by {formatter?.GetType().FullName}");
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                var ft = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType.IsGenericType ? f.FieldType.GetGenericArguments()[0] : f.FieldType;
                if (ft.IsValueType && !ft.IsPrimitive && !ft.IsEnum && ft.Namespace == typeof(ShopData).Namespace) pending.Push(ft);
            }
        }
        Assert.Contains(typeof(TransformData), seen);
    }

    [Fact]
    public void The_comparison_finds_a_changed_value_and_a_missing_field()
    {
        var filled = FilledRecord.Make<ShopData>();
        byte[] old = Fixture("every-field.dat");
        var changed = filled;
        changed.playerData.userLevel += 1;
        Assert.ThrowsAny<Exception>(() => AssertHolds(old, SaveSerializer.Serialize(changed), "ShopData"));
        // A map without the record's last field.
        var missing = SaveSerializer.Serialize(new { filled.latestLicenseIndex, filled.latestExpansionIndex });
        Assert.ThrowsAny<Exception>(() => AssertHolds(old, missing, "ShopData"));
    }

    /// <summary>Every key of <paramref name="older"/>'s maps is in <paramref name="newer"/>, in the same order, with the same bytes.</summary>
    private static void AssertHolds(ReadOnlyMemory<byte> older, ReadOnlyMemory<byte> newer, string path)
    {
        var o = new MessagePackReader(older);
        var n = new MessagePackReader(newer);
        var type = o.NextMessagePackType;
        if (type == MessagePackType.Map)
        {
            Assert.True(n.NextMessagePackType == MessagePackType.Map, $"{path}: no longer a map");
            int oc = o.ReadMapHeader(), nc = n.ReadMapHeader();
            var entries = new List<(string key, byte[] value)>();
            for (int i = 0; i < nc; i++) entries.Add((n.ReadString()!, n.ReadRaw().ToArray()));
            int at = 0;
            for (int i = 0; i < oc; i++)
            {
                string key = o.ReadString()!;
                byte[] value = o.ReadRaw().ToArray();
                while (at < entries.Count && entries[at].key != key) at++;
                Assert.True(at < entries.Count, $"{path}.{key}: missing or out of order");
                AssertHolds(value, entries[at].value, $"{path}.{key}");
                at++;
            }
        }
        else if (type == MessagePackType.Array)
        {
            Assert.True(n.NextMessagePackType == MessagePackType.Array, $"{path}: no longer an array");
            int oc = o.ReadArrayHeader(), nc = n.ReadArrayHeader();
            Assert.True(oc == nc, $"{path}: {nc} entries instead of {oc}");
            for (int i = 0; i < oc; i++) AssertHolds(o.ReadRaw().ToArray(), n.ReadRaw().ToArray(), $"{path}[{i}]");
        }
        else
        {
            Assert.True(o.ReadRaw().ToArray().AsSpan().SequenceEqual(n.ReadRaw().ToArray()), $"{path}: different bytes");
        }
    }
}
