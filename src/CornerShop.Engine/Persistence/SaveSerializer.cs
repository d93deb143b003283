using MessagePack;
using MessagePack.Resolvers;

namespace CornerShop.Engine;

/// <summary>
/// Writes and reads one record as MessagePack, keyed by member name: plain classes and structs with public fields
/// need no attributes, a record from an older build with fewer members reads with the missing ones at their
/// defaults, and unknown members are skipped. Date-times keep their kind (local stays local). Reading treats its
/// input as untrusted: a damaged or foreign file fails with <see cref="SaveFormatException"/>, never with a
/// half-filled record.
/// <para>Records marked <c>[MessagePackObject(keyAsPropertyName: true)]</c> use the formatters generated when their
/// assembly is compiled (the same bytes, without building formatters by reflection at start-up); any other type
/// falls back to the contractless resolver.</para>
/// </summary>
public static class SaveSerializer
{
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(NativeDateTimeResolver.Instance, SourceGeneratedFormatterResolver.Instance, ContractlessStandardResolver.Instance))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Serialize<T>(T value) => MessagePackSerializer.Serialize(value, Options);

    /// <summary>Reads exactly one record that fills all of <paramref name="bytes"/>.</summary>
    public static T Deserialize<T>(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length == 0) throw new SaveFormatException("the file is empty");
        T value;
        int read;
        try
        {
            value = MessagePackSerializer.Deserialize<T>(bytes, Options, out read);
        }
        catch (MessagePackSerializationException e)
        {
            throw new SaveFormatException(Describe(e), e);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new SaveFormatException(e.Message, e);
        }
        if (read != bytes.Length) throw new SaveFormatException($"{bytes.Length - read} unexpected bytes after the record");
        if (value is null) throw new SaveFormatException("the file holds no record");
        return value;
    }

    /// <summary>Serializes and writes atomically (see <see cref="AtomicFile.TryWrite"/>); null on success, else why not.</summary>
    public static string? TryWrite<T>(string path, T value, string? backupPath = null) =>
        AtomicFile.TryWrite(path, Serialize(value), backupPath);

    /// <summary>Reads a record from a file; throws <see cref="SaveFormatException"/> when it cannot be read as one.</summary>
    public static T Read<T>(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFormatException($"cannot read the file: {e.Message}", e);
        }
        return Deserialize<T>(bytes);
    }

    private static string Describe(MessagePackSerializationException e)
    {
        // The outer message names the type; the innermost says what was wrong with the bytes.
        Exception inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner == e ? e.Message : $"{e.Message} ({inner.Message})";
    }
}

/// <summary>The bytes are not a record of the expected type (truncated, damaged or foreign).</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
