using System.Collections;
using System.Reflection;

namespace CornerShop.Tests.Data;

/// <summary>
/// Makes a record with every public field set to a value that is not its default, decided by the field's path alone
/// ("playerData.userCash", "racksData[1].shelves[0].ItemQuantity"), so a field added later never changes the value
/// of one that was there before. Lists and arrays get two entries, enums their second declared value, date-times a
/// fixed instant in local time.
/// </summary>
internal static class FilledRecord
{
    public static T Make<T>() => (T)Make(typeof(T), typeof(T).Name)!;

    private static object? Make(Type type, string path)
    {
        uint h = Hash(path);
        if (type == typeof(int)) return (int)(h % 9000) + 1;
        if (type == typeof(long)) return (long)(h % 9000) + 1;
        if (type == typeof(float)) return (h % 9000 + 1) / 4f;
        if (type == typeof(double)) return (h % 9000 + 1) / 4.0;
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return path;
        if (type == typeof(DateTime))
            // A fixed instant shown in local time, so the stored value is the same in every time zone.
            return new DateTime(2026, 1 + (int)(h % 12), 1 + (int)(h % 28), (int)(h % 24), (int)(h % 60), 7, DateTimeKind.Utc).AddTicks(h % 10_000_000).ToLocalTime();
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            return values.GetValue(values.Length > 1 ? 1 : 0);
        }
        if (type.IsArray)
        {
            var e = type.GetElementType()!;
            var a = Array.CreateInstance(e, 2);
            for (int i = 0; i < 2; i++) a.SetValue(Make(e, $"{path}[{i}]"), i);
            return a;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < 2; i++) list.Add(Make(e, $"{path}[{i}]"));
            return list;
        }
        var value = Activator.CreateInstance(type)!;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            f.SetValue(value, Make(f.FieldType, $"{path}.{f.Name}"));
        return value;
    }

    // FNV-1a: stable across runs and machines, unlike string.GetHashCode.
    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }
}
