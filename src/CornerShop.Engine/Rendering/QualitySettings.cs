namespace CornerShop.Engine;

/// <summary>
/// The graphics choices of the running scene, set by the game and read by the window and the renderer each frame:
/// the quality level (0 Low, 1 Medium, 2 High), the sun's shadows and the frame-rate cap.
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0, Medium = 1, High = 2;
    /// <summary>How far the camera sees at each level, in metres.</summary>
    private static readonly float[] DrawDistances = [45f, 90f, 220f];

    private int _level = High;

    public int level
    {
        get => _level;
        set => _level = Math.Clamp(value, Low, High);
    }

    /// <summary>The sun casts hard shadows.</summary>
    public bool shadows = true;
    /// <summary>Frames per second the window is held to.</summary>
    public int targetFrameRate = 60;

    public float drawDistance => DrawDistanceOf(_level);

    /// <summary>How far the camera sees at a level, in metres (out-of-range levels are clamped).</summary>
    public static float DrawDistanceOf(int level) => DrawDistances[Math.Clamp(level, Low, High)];
    /// <summary>Multisampling of the window at this level (it takes effect when the window opens).</summary>
    public int msaaSamples => _level >= High ? 4 : 0;
}

/// <summary>What the game asks of the window: full screen or not, and the window's size in pixels (null: leave it).</summary>
public sealed class WindowSettings
{
    public bool fullScreen;
    public (int width, int height)? size;
    /// <summary>Counts every change, so the window knows when to apply them.</summary>
    public int version { get; private set; }

    public void Set(bool fullScreen, (int width, int height)? size)
    {
        if (this.fullScreen == fullScreen && this.size == size) return;
        this.fullScreen = fullScreen;
        this.size = size;
        version++;
    }
}
