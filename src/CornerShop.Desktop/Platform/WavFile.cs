using System.Buffers.Binary;
using System.Globalization;
using CornerShop.UI;

namespace CornerShop.Desktop;

/// <summary>16-bit mono PCM WAV files, and <c>--dump-sounds</c>: every clip of the game written as one.</summary>
internal static class WavFile
{
    public static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * short.MaxValue), short.MinValue, short.MaxValue);

    /// <summary>The bytes of a WAV file holding <paramref name="samples"/> at <paramref name="rate"/> Hz.</summary>
    public static byte[] Encode(float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Text(0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        Text(8, "WAVE");
        Text(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Text(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), ToPcm16(samples[i]));
        return b;
    }

    /// <summary>Writes every clip as NAME.wav into <paramref name="folder"/> and one line per clip (length, peak and average level); 1 when the folder cannot be written.</summary>
    public static int DumpAll(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (string name in SoundClips.names.OrderBy(n => n, StringComparer.Ordinal))
            {
                float[] samples = SoundClips.Render(name);
                string path = Path.Combine(folder, name + ".wav");
                File.WriteAllBytes(path, Encode(samples, SoundSynth.SampleRate));
                float peak = samples.Max(MathF.Abs);
                float rms = MathF.Sqrt(samples.Average(x => x * x));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}.wav seconds={samples.Length / (float)SoundSynth.SampleRate:0.000} peak={peak:0.000} ({20 * MathF.Log10(peak):0.0} dBFS) rms={20 * MathF.Log10(rms):0.0} dBFS"));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"CornerShop: cannot write sounds to '{folder}': {e.Message}");
            return 1;
        }
    }
}
