using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CornerShop.Data;

/// <summary>Reads content JSON: exact field names, enumerations by exact name, comments and trailing commas allowed.</summary>
internal static class ContentJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        o.Converters.Add(new StrictEnumConverterFactory());
        return o;
    }

    /// <summary>Reads <paramref name="fileName"/> from <paramref name="folder"/>; any problem becomes a <see cref="ContentException"/>.</summary>
    public static T Read<T>(string folder, string fileName) where T : class
    {
        string path = Path.Combine(folder, fileName);
        string shown = "content/" + fileName;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shown, "", "", $"cannot read '{path}': {e.Message}", e);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, Options) ?? throw new ContentException(shown, "", "", "the file holds null");
        }
        catch (JsonException e)
        {
            var (record, field) = SplitPath(e.Path);
            throw new ContentException(shown, record, field, Clean(e.Message), e);
        }
    }

    /// <summary>"$.items[3].look.size[1]" → ("items[3]", "look.size[1]"); "$.levelWiseXP[2]" → ("", "levelWiseXP[2]").</summary>
    internal static (string record, string field) SplitPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return ("", "");
        string p = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        int firstIndex = p.IndexOf(']');
        int dot = firstIndex >= 0 ? p.IndexOf('.', firstIndex) : -1;
        if (firstIndex < 0 || dot < 0) return ("", p);
        return (p[..dot], p[(dot + 1)..]);
    }

    internal static string Clean(string message)
    {
        // The serializer appends its own "Path: ... | LineNumber: ..." tail; the site is already in our message.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        string m = (cut >= 0 ? message[..cut] : message).Trim();
        if (m.Contains("could not be mapped to any .NET member", StringComparison.Ordinal)) m = "is not a known field (names are case-sensitive)";
        else if (m.StartsWith("The JSON value could not be converted to", StringComparison.Ordinal))
        {
            m = m switch
            {
                _ when m.Contains("System.Int32") => "must be a whole number",
                _ when m.Contains("System.Single") || m.Contains("System.Double") => "must be a number",
                _ when m.Contains("System.Boolean") => "must be true or false",
                _ when m.Contains("System.String") => "must be text in quotes",
                _ => "has the wrong kind of value",
            };
        }
        int line = message.IndexOf("LineNumber: ", StringComparison.Ordinal);
        if (line >= 0 && int.TryParse(message[(line + 12)..].Split(' ', '|')[0].Trim(), out int n)) m += $" (line {n + 1})";
        return m;
    }
}

/// <summary>Enumerations by their exact names only (no numbers, no case folding), so content reads as written.</summary>
internal sealed class StrictEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly Dictionary<string, T> ByName = Enum.GetValues<T>().ToDictionary(v => v.ToString(), StringComparer.Ordinal);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"a {typeof(T).Name} must be written as its name in quotes");
            string s = reader.GetString()!;
            if (ByName.TryGetValue(s, out var v)) return v;
            var close = ByName.Keys.FirstOrDefault(k => string.Equals(k, s, StringComparison.OrdinalIgnoreCase));
            string hint = close != null ? $"; did you mean '{close}'?" : $"; known names: {string.Join(", ", ByName.Keys.Take(12))}{(ByName.Count > 12 ? ", ..." : "")}";
            throw new JsonException($"'{s}' is not a {typeof(T).Name}{hint}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
    }
}
