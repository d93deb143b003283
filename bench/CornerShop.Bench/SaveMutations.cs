/*
 * Turns one good save into a stream of damaged ones, each with a description of the damage and a
 * flag saying whether nonsense values were planted. Next draws a kind and takes one of two routes.
 * Bit flips, truncation and type swaps work on the raw bytes or on an untyped tree read from them,
 * while the other kinds edit a copy of the decoded record and serialize it again. Both routes
 * leave the source bytes alone and draw from the same random generator, so the order of the draws
 * decides the sequence a seed gives.
 */
using MessagePack;
using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.Bench;

/// <summary>One damaged save: its bytes, what was done to it, and whether it holds nonsense the game must not keep.</summary>
internal sealed record SaveMutation(string kind, string description, byte[] bytes, bool nonsense);

/// <summary>
/// Damages a real save in the ways a disk, a crash or a hostile user would: bit flips, truncation, values of the
/// wrong type, NaN and infinities, ids the catalogue lacks, huge arrays and duplicated racks. Deterministic for a seed.
/// </summary>
internal sealed class SaveMutations
{
    private readonly byte[] _save;
    private readonly ShopData _record;
    private readonly Random _random;

    /// <summary>
    /// Keeps the caller's array itself, not a copy, so the caller must not change it afterwards.
    /// The record is decoded once here and copied for each structured mutation.
    /// </summary>
    public SaveMutations(byte[] save, int seed)
    {
        _save = save;
        _record = SaveSerializer.Deserialize<ShopData>(save);
        _random = new Random(seed);
    }

    /// <summary>
    /// Next picks from this list with equal chance. A name added here also needs an arm in the
    /// switch there, or it runs as a duplicate rack under the new name.
    /// </summary>
    private static readonly string[] Kinds =
    {
        "bit-flip", "truncate", "wrong-type", "non-finite", "unknown-id", "out-of-range", "huge-array", "duplicate-rack",
    };

    public SaveMutation Next()
    {
        string kind = Kinds[_random.Next(Kinds.Length)];
        return kind switch
        {
            "bit-flip" => BitFlip(),
            "truncate" => Truncate(),
            "wrong-type" => WrongType(),
            "non-finite" => Structured(kind, NonFinite),
            "unknown-id" => Structured(kind, UnknownId),
            "out-of-range" => Structured(kind, OutOfRange),
            "huge-array" => Structured(kind, HugeArray),
            _ => Structured(kind, DuplicateRack),
        };
    }

    // ---- on the bytes ----

    private SaveMutation BitFlip()
    {
        // The clone keeps the flips from piling up in the source save across calls.
        var b = (byte[])_save.Clone();
        int flips = 1 + _random.Next(8);
        // The shifted 1 selects one bit of a random byte and XOR inverts it: a draw of 3 gives the
        // mask 8, which turns 0x41 into 0x49.
        for (int i = 0; i < flips; i++) b[_random.Next(b.Length)] ^= (byte)(1 << _random.Next(8));
        return new SaveMutation("bit-flip", $"{flips} bits flipped", b, nonsense: false);
    }

    private SaveMutation Truncate()
    {
        // The upper bound is exclusive, so at least the last byte is lost, and a draw of 0 leaves
        // an empty save.
        int length = _random.Next(_save.Length);
        return new SaveMutation("truncate", $"cut to {length} of {_save.Length} bytes", _save[..length], nonsense: false);
    }

    /// <summary>Replaces one value of the record's tree by a value of another type (text, list, map, flag, huge number).</summary>
    private SaveMutation WrongType()
    {
        // Without a target type, maps come back as dictionaries and arrays as object arrays, which
        // can hold a value of any type where the typed record could not.
        var tree = MessagePackSerializer.Deserialize<object>(_save, MessagePackSerializerOptions.Standard);
        var leaves = new List<(Action<object> set, string path)>();
        Collect(tree, "", leaves);
        // Only values inside a container are candidates, and whole maps or arrays are not
        // replaced. The chosen setter writes into the tree, which is then serialized as it stands.
        var (set, path) = leaves[_random.Next(leaves.Count)];
        object[] values = { "text", new object[] { 1, 2, 3 }, new Dictionary<object, object> { ["x"] = 1 }, true, 1e300, long.MaxValue, -1L, null! };
        var value = values[_random.Next(values.Length)];
        set(value);
        var bytes = MessagePackSerializer.Serialize(tree, MessagePackSerializerOptions.Standard);
        return new SaveMutation("wrong-type", $"{path} := {Show(value)}", bytes, nonsense: false);
    }

    private static string Show(object? v) => v switch
    {
        null => "nil",
        string s => $"\"{s}\"",
        object[] a => $"[{a.Length} items]",
        Dictionary<object, object> => "{map}",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    /// <summary>
    /// Walks the tree depth first and records, for each value that is neither map nor array, a
    /// setter and a path such as .a[2].b. Nothing changes until a setter is called.
    /// </summary>
    private static void Collect(object? node, string path, List<(Action<object> set, string path)> leaves)
    {
        if (node is Dictionary<object, object> map)
        {
            foreach (var key in map.Keys.ToList())
            {
                string p = $"{path}.{key}";
                var child = map[key];
                if (child is Dictionary<object, object> or object[]) Collect(child, p, leaves);
                else leaves.Add((v => map[key] = v, p));
            }
        }
        else if (node is object[] list)
        {
            for (int i = 0; i < list.Length; i++)
            {
                // The setter runs after the loop has ended. It needs its own copy of the index,
                // because the loop variable is shared by all passes and would by then equal the
                // list's length.
                int index = i;
                string p = $"{path}[{i}]";
                if (list[i] is Dictionary<object, object> or object[]) Collect(list[i], p, leaves);
                else leaves.Add((v => list[index] = v, p));
            }
        }
    }

    // ---- on the record ----

    private delegate string Change(ref ShopData d);

    /// <summary>
    /// Runs one change on a deep copy, so that damage does not carry over into the next mutation.
    /// The change returns the description of what it did, and the result is flagged as nonsense
    /// because the bytes are well formed and only the values are bad.
    /// </summary>
    private SaveMutation Structured(string kind, Change change)
    {
        var d = _record.DeepCopy();
        string what = change(ref d);
        return new SaveMutation(kind, what, SaveSerializer.Serialize(d), nonsense: true);
    }

    private float Bad() => new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity }[_random.Next(3)];

    /// <summary>
    /// A case whose list or array is empty fails its guard and drops to the default, which damages
    /// the cash, so there is a result for any record.
    /// </summary>
    private string NonFinite(ref ShopData d)
    {
        float v = Bad();
        switch (_random.Next(9))
        {
            case 0: d.playerData.userCash = v; return $"cash {v}";
            case 1: d.playerData.userXps = v; return $"experience {v}";
            case 2 when d.racksData.Count > 0:
                {
                    int i = _random.Next(d.racksData.Count);
                    var r = d.racksData[i];
                    if (_random.Next(2) == 0) r.transformData.posX = v; else r.transformData.eulerY = v;
                    // Stores the edited entry back, since a list hands out a copy when its
                    // elements are structs.
                    d.racksData[i] = r;
                    return $"rack {i} pose {v}";
                }
            case 3 when d.boxesData.Count > 0:
                {
                    int i = _random.Next(d.boxesData.Count);
                    var b = d.boxesData[i];
                    b.transformData.posZ = v;
                    d.boxesData[i] = b;
                    return $"box {i} pose {v}";
                }
            case 4 when d.userItemsPricingData.Length > 0:
                {
                    int i = _random.Next(d.userItemsPricingData.Length);
                    d.userItemsPricingData = (UserItemPricingData[])d.userItemsPricingData.Clone();
                    d.userItemsPricingData[i].salePrice = v;
                    return $"price {i} {v}";
                }
            case 5: d.dayStats.income = v; return $"income {v}";
            case 6: d.gameSettings.musicVolume = v; return $"music volume {v}";
            case 7 when d.boxesData.Count > 0:
                {
                    int i = _random.Next(d.boxesData.Count);
                    var b = d.boxesData[i];
                    b.xRotation = v;
                    d.boxesData[i] = b;
                    return $"box {i} tilt {v}";
                }
            default: d.playerData.userCash = v; return $"cash {v}";
        }
    }

    private string UnknownId(ref ShopData d)
    {
        // Gives 500 to 1499 or -1 to -100, so both too large and negative ids are tried.
        int id = _random.Next(2) == 0 ? 500 + _random.Next(1000) : -1 - _random.Next(100);
        switch (_random.Next(7))
        {
            case 0 when d.racksData.Count > 0:
                {
                    int i = _random.Next(d.racksData.Count);
                    var r = d.racksData[i];
                    // A rack without shelves has nothing to damage here, so the level is changed
                    // instead.
                    if (r.shelves.Length == 0) goto default;
                    int j = _random.Next(r.shelves.Length);
                    r.shelves[j].itemType = (ItemType)id;
                    // Keeps at least one item on the shelf, so that the unknown product is
                    // actually stocked rather than named on an empty shelf.
                    r.shelves[j].ItemQuantity = Math.Max(1, r.shelves[j].ItemQuantity);
                    r.shelves[j].shelfGridType = ShelfGridType.Grid_5X3_A;
                    return $"rack {i} shelf {j} product {id}";
                }
            case 1 when d.racksData.Count > 0:
                {
                    int i = _random.Next(d.racksData.Count);
                    var r = d.racksData[i];
                    r.type = (RackType)id;
                    d.racksData[i] = r;
                    return $"rack {i} kind {id}";
                }
            case 2 when d.boxesData.Count > 0:
                {
                    int i = _random.Next(d.boxesData.Count);
                    var b = d.boxesData[i];
                    if (_random.Next(2) == 0) b.boxType = (BoxType)id;
                    else { b.productType = (ItemType)id; b.isCrate = false; }
                    d.boxesData[i] = b;
                    return $"box {i} kind or product {id}";
                }
            case 3:
                d.orderData.Add(new OrderDatum { ItemType = (ItemType)id, bulkQuantitiy = 1, durationInSeconds = 30, startingDateTime = DateTime.Now });
                return $"order of product {id}";
            case 4: d.tutorialData.state = (TutorialState)id; d.tutorialData.isTutorialActive = _random.Next(2) == 0; return $"tutorial state {id}";
            case 5: d.latestLicenseIndex = id; return $"licence index {id}";
            default: d.playerData.userLevel = id; return $"level {id}";
        }
    }

    private string OutOfRange(ref ShopData d)
    {
        switch (_random.Next(6))
        {
            case 0: d.dayStats.hours = 24 + _random.Next(1000); return $"hour {d.dayStats.hours}";
            case 1: d.dayStats.minutes = -1 - _random.Next(1000); return $"minute {d.dayStats.minutes}";
            case 2 when d.racksData.Count > 0:
                {
                    // The rack is not stored back: the write goes to an element of its shelves
                    // array, which a copy of the rack shares.
                    var r = d.racksData[_random.Next(d.racksData.Count)];
                    if (r.shelves.Length == 0) goto default;
                    int j = _random.Next(r.shelves.Length);
                    r.shelves[j].ItemQuantity = _random.Next(2) == 0 ? int.MaxValue : -5;
                    return $"shelf count {r.shelves[j].ItemQuantity}";
                }
            case 3 when d.boxesData.Count > 0:
                {
                    int i = _random.Next(d.boxesData.Count);
                    var b = d.boxesData[i];
                    b.itemsQuatity = 1_000_000;
                    d.boxesData[i] = b;
                    return $"box {i} count 1000000";
                }
            case 4: d.playerData.userCash = -1f - _random.Next(1000); return $"cash {d.playerData.userCash}";
            default: d.dayStats.hours = -3; return "hour -3";
        }
    }

    private string HugeArray(ref ShopData d)
    {
        switch (_random.Next(4))
        {
            case 0 when d.racksData.Count > 0:
                {
                    var r = d.racksData[0];
                    int n = 200 + _random.Next(600);
                    // Each added rack gets its own deep copy, so the racks do not share a shelves
                    // array.
                    for (int i = 0; i < n; i++) d.racksData.Add(r.DeepCopy());
                    return $"{n} more racks at one pose";
                }
            case 1:
                {
                    // A record without boxes still gets a template, so this case needs no guard.
                    var box = d.boxesData.Count > 0 ? d.boxesData[0] : new BoxDatum { boxType = BoxType.CardBoard, productType = ItemType.Salt };
                    int n = 1000 + _random.Next(4000);
                    for (int i = 0; i < n; i++) d.boxesData.Add(box);
                    return $"{n} more boxes";
                }
            case 2:
                {
                    int n = 500 + _random.Next(2000);
                    for (int i = 0; i < n; i++)
                        d.orderData.Add(new OrderDatum { ItemType = ItemType.Salt, bulkQuantitiy = 5, durationInSeconds = 10, startingDateTime = DateTime.Now });
                    return $"{n} orders";
                }
            default:
                {
                    // Between 20,000 and 69,999 entries, all for the same product, replace the
                    // existing prices instead of extending them.
                    int n = 20_000 + _random.Next(50_000);
                    var prices = new UserItemPricingData[n];
                    for (int i = 0; i < n; i++) prices[i] = new UserItemPricingData { type = ItemType.Salt, salePrice = 1f };
                    d.userItemsPricingData = prices;
                    return $"{n} price entries";
                }
        }
    }

    private string DuplicateRack(ref ShopData d)
    {
        // With no rack to copy, another kind of damage is done. The mutation keeps its
        // duplicate-rack kind, and the description tells what really changed.
        if (d.racksData.Count == 0) return OutOfRange(ref d);
        int i = _random.Next(d.racksData.Count);
        // The extra 1 lets the copy land after the last rack too: with 3 racks the position is 0
        // to 3. The reported index is the rack's place before the insertion.
        d.racksData.Insert(_random.Next(d.racksData.Count + 1), d.racksData[i].DeepCopy());
        return $"rack {i} twice";
    }
}
