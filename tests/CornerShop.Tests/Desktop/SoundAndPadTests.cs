using System.Buffers.Binary;
using System.Numerics;
using CornerShop.Desktop;
using CornerShop.Engine;
using CornerShop.Player;
using CornerShop.UI;

namespace CornerShop.Tests.Desktop;

public sealed class SoundAndPadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cornershop-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Dump_sounds_writes_every_clip_as_16_bit_mono_wav_with_its_samples_and_needs_no_display()
    {
        var output = new StringWriter();
        int code = Program.Run(new[] { "--dump-sounds", _dir }, output, new StringWriter(), () => false);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(SoundClips.names.Count(), lines.Length);
        foreach (string name in SoundClips.names)
        {
            byte[] b = File.ReadAllBytes(Path.Combine(_dir, name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            Assert.Equal((1, 1, SoundSynth.SampleRate, 16), (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)),
                BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34))));
            int samples = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)) / 2;
            Assert.Equal((int)MathF.Round(SoundClips.Shape(name).seconds * SoundSynth.SampleRate), samples);
            Assert.Equal(b.Length, 44 + samples * 2);
            Assert.Contains(lines, l => l.StartsWith(name + ".wav seconds=", StringComparison.Ordinal) && l.Contains("peak=0.800"));
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(3f, short.MaxValue)]
    [InlineData(-3f, short.MinValue)]
    public void Samples_become_16_bit_values_clamped_at_full_scale(float sample, short pcm) => Assert.Equal(pcm, WavFile.ToPcm16(sample));

    [Theory]
    [InlineData("https://example.org/form?a=1&b=$(rm -rf ~)")]
    [InlineData("https://example.org/a b;echo hi")]
    public void The_browser_gets_the_address_as_its_only_argument_without_a_shell(string address)
    {
        Assert.True(Application.IsWebAddress(address, out var uri));
        var info = XdgOpen.StartInfo(uri);
        Assert.Equal(XdgOpen.Program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(uri.AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_non_web_address_never_reaches_the_browser()
    {
        Assert.NotNull(XdgOpen.Open(new Uri("file:///etc/passwd")));
        Assert.NotNull(Application.OpenURL("ftp://example.org/x"));
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.18f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.59f, 0f, 0.5f)]
    public void A_stick_at_rest_reads_zero_and_full_tilt_reads_one(float x, float y, float length)
    {
        Assert.Equal(length, PadInput.ApplyDeadZone(new Vector2(x, y)).Length(), 2);
    }

    [Theory]
    [InlineData("E", Key.E, "A")]
    [InlineData("Q", Key.Q, "B")]
    [InlineData("O", Key.O, "X")]
    [InlineData("Space", Key.Space, "Y")]
    [InlineData("Hold LMB", Key.None, "Hold RB")]
    [InlineData("Hold RMB", Key.None, "Hold LB")]
    [InlineData("WASD", Key.None, "L stick")]
    [InlineData("Mouse", Key.None, "R stick")]
    [InlineData("Enter", Key.Enter, "D-pad up")]
    [InlineData("Bksp", Key.Backspace, "D-pad down")]
    [InlineData("F", Key.F, "D-pad left")]
    [InlineData("R", Key.R, "D-pad right")]
    [InlineData("X", Key.X, "R3")]
    [InlineData("LeftShift", Key.LeftShift, "LT")]
    [InlineData("C", Key.C, "RT")]
    [InlineData("Tab", Key.Tab, "Back")]
    [InlineData("Esc", Key.Escape, "Start")]
    [InlineData("N", Key.N, null)]
    [InlineData("", Key.None, null)]
    public void Key_hints_name_the_pad_button_that_does_the_same(string hint, Key key, string? pad)
    {
        Assert.Equal(pad, PadBindings.HintFor(hint, key));
    }

    [Fact]
    public void A_rebound_action_moves_its_pad_button_with_it()
    {
        var store = Application.settings;
        try
        {
            KeyBindings.Bind(PlayerAction.Interact, Key.G);
            Assert.Contains((PadButton.South, Key.G), PadBindings.Keys());
            Assert.Equal("A", PadBindings.HintFor("G", Key.G));
        }
        finally
        {
            KeyBindings.ResetAll(store);
        }
    }
}
