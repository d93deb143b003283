/*
 * Exercises SaveSerializer by turning small records into bytes and reading them back, sometimes as
 * a different struct. The V1 and V2 structs stand for two generations of one save record, so
 * writing one and reading the other shows what happens when fields are missing or unknown. The
 * remaining tests look at the raw MessagePack layout and at how broken input is reported. Nothing
 * is shared between tests; each builds its own bytes.
 */
using CornerShop.Engine;
using MessagePack;

namespace CornerShop.Tests.Data;

public class SaveSerializerTests
{
    // Two builds of the same record: the newer one added a field and a nested struct at the end.
    public struct PoseV1
    {
        public float x;
        public float y;
    }

    public struct RecordV1
    {
        public int count;
        public string name;
        public List<PoseV1> poses;
    }

    public struct PoseV2
    {
        public float x;
        public float y;
        public float z;
    }

    public struct RecordV2
    {
        public int count;
        public string name;
        public List<PoseV2> poses;
        public DateTime stamp;
        public int[] extra;
    }

    [Fact]
    public void Structs_with_public_fields_round_trip_and_keep_date_time_kinds()
    {
        // AddTicks adds 0.5358979 s, as a tick is 100 ns. A format that kept only milliseconds
        // would lose the last four digits and fail the Ticks check below.
        var local = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Local).AddTicks(5358979);
        var cases = new[]
        {
            local,
            new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc),
            new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Unspecified),
            default,
        };
        foreach (var stamp in cases)
        {
            var r = new RecordV2 { count = 3, name = "shop", poses = new() { new() { x = 1.5f, y = -2, z = 0.25f } }, stamp = stamp, extra = new[] { 7, 8 } };
            var back = SaveSerializer.Deserialize<RecordV2>(SaveSerializer.Serialize(r));
            Assert.Equal(3, back.count);
            Assert.Equal("shop", back.name);
            Assert.Equal(0.25f, Assert.Single(back.poses).z);
            Assert.Equal(new[] { 7, 8 }, back.extra);
            // Kind needs its own check because DateTime equality compares ticks and ignores Kind,
            // so a Utc stamp read back as Local could otherwise pass.
            Assert.Equal(stamp.Kind, back.stamp.Kind);
            Assert.Equal(stamp.Ticks, back.stamp.Ticks);
        }
    }

    [Fact]
    public void Records_are_keyed_by_field_name_in_declaration_order()
    {
        byte[] bytes = SaveSerializer.Serialize(new RecordV1 { count = 1, name = "a", poses = new() });
        var reader = new MessagePackReader(bytes);
        int n = reader.ReadMapHeader();
        var keys = new List<string>();
        for (int i = 0; i < n; i++)
        {
            keys.Add(reader.ReadString()!);
            // Steps over the value, whatever its type, so that the next ReadString lands on a key.
            // Without it the second read would hit the integer stored for count.
            reader.Skip();
        }
        Assert.Equal(new[] { "count", "name", "poses" }, keys);
    }

    [Fact]
    public void An_older_record_with_fewer_fields_loads_and_a_newer_one_skips_unknown_fields()
    {
        var old = new RecordV1 { count = 9, name = "old", poses = new() { new() { x = 4, y = 5 } } };
        var upgraded = SaveSerializer.Deserialize<RecordV2>(SaveSerializer.Serialize(old));
        Assert.Equal(9, upgraded.count);
        // The stored pose holds only x and y, so z stays at 0. Matching is by field name at the
        // nested level as well as the outer one.
        Assert.Equal(new PoseV2 { x = 4, y = 5, z = 0 }, Assert.Single(upgraded.poses));
        Assert.Equal(default, upgraded.stamp);
        Assert.Null(upgraded.extra);

        // RecordV1 knows neither stamp nor extra, and PoseV1 has no z, so the reader has to skip
        // unknown values both inside the list items and after them.
        var newer = new RecordV2 { count = 2, name = "new", poses = new() { new() { x = 1, y = 2, z = 3 } }, extra = new[] { 1 } };
        var downgraded = SaveSerializer.Deserialize<RecordV1>(SaveSerializer.Serialize(newer));
        Assert.Equal(2, downgraded.count);
        Assert.Equal(new PoseV1 { x = 1, y = 2 }, Assert.Single(downgraded.poses));
    }

    [Fact]
    public void Damaged_bytes_fail_with_a_format_error()
    {
        byte[] good = SaveSerializer.Serialize(new RecordV2 { count = 5, name = "full", poses = new() { new(), new() }, extra = new[] { 1, 2, 3 } });
        // The cases break at different depths: some bytes end early, "trailing bytes" holds a
        // complete record with two bytes left over, and "not a map" and "wrong field type" are
        // well-formed MessagePack of the wrong shape.
        var damaged = new List<(string what, byte[] bytes)>
        {
            ("empty", Array.Empty<byte>()),
            ("cut in half", good[..(good.Length / 2)]),
            ("one byte short", good[..^1]),
            ("trailing bytes", good.Concat(new byte[] { 0x01, 0x02 }).ToArray()),
            ("not a map", SaveSerializer.Serialize(42)),
            ("text", "hello, this is not a save"u8.ToArray()),
            ("wrong field type", SaveSerializer.Serialize(new Dictionary<string, object> { ["count"] = "five" })),
        };
        foreach (var (what, bytes) in damaged)
        {
            var e = Record.Exception(() => SaveSerializer.Deserialize<RecordV2>(bytes));
            // A null exception means Deserialize returned normally, which the message reports as
            // "a record". The label is included because one loop covers all the cases.
            Assert.True(e is SaveFormatException, $"{what}: expected a format error, got {e?.GetType().Name ?? "a record"}");
        }
    }

    [Fact]
    public void Every_truncation_of_a_record_is_refused()
    {
        byte[] good = SaveSerializer.Serialize(new RecordV2 { count = 5, name = "full", poses = new() { new() { x = 1 } }, stamp = DateTime.Now, extra = new[] { 1, 2 } });
        // Stops at Length - 1, since the full length is the valid record; cut 0 is the empty
        // input.
        for (int cut = 0; cut < good.Length; cut++)
            Assert.Throws<SaveFormatException>(() => SaveSerializer.Deserialize<RecordV2>(good.AsMemory(0, cut)));
    }
}
