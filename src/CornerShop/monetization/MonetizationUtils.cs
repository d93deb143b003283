namespace CornerShop.Monetization;

/// <summary>Small helpers of the advert and analytics code: memory checks, name casing and debug text.</summary>
public static class MonetizationUtils
{
    /// <summary>The machine's memory in MB. Tests replace it to play a small device.</summary>
    public static Func<double> systemMemoryMB { get; set; } = DefaultSystemMemoryMB;

    /// <summary>The managed heap in MB. Tests replace it.</summary>
    public static Func<double> managedHeapMB { get; set; } = () => GC.GetTotalMemory(false) / 1_048_576.0;

    /// <summary>Whether the advert networks can be reached. The house network is local, so this is true unless a test says otherwise.</summary>
    public static Func<bool> internetAvailable { get; set; } = () => true;

    public static bool InternetAvailable => internetAvailable();

    /// <summary>The memory in GB with one decimal, rounded up.</summary>
    public static double RamSize => Math.Ceiling(systemMemoryMB() / 102.4) / 10.0;

    /// <summary>True when the memory not taken by the managed heap is at least <paramref name="requiredMB"/>.</summary>
    public static bool IsMemoryAvailable(double requiredMB) => systemMemoryMB() - managedHeapMB() >= requiredMB;

    public static string FirstLetterSmall(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s[1..];

    public static string FirstLetterCapital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>"{key : value, key : value}" for debug lines.</summary>
    public static string DictionaryToStringOnly(IEnumerable<KeyValuePair<string, string>>? map)
    {
        if (map == null) return "{}";
        var text = new System.Text.StringBuilder("{");
        foreach (var (k, v) in map) text.Append(k).Append(" : ").Append(v).Append(", ");
        return text.ToString().TrimEnd(',', ' ') + "}";
    }

    /// <summary>A short notice on the prompt line.</summary>
    public static void ShowAndroidToast(string message) =>
        CornerShop.UI.UIManager.instance?.ShowPrompt(message, CornerShop.UI.PromptColors.Neutral, CornerShop.UI.PromptType.Top, true);

    /// <summary>Puts the helpers back on the real machine (between tests).</summary>
    public static void ResetForTests()
    {
        systemMemoryMB = DefaultSystemMemoryMB;
        managedHeapMB = () => GC.GetTotalMemory(false) / 1_048_576.0;
        internetAvailable = () => true;
    }

    private static double DefaultSystemMemoryMB() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1_048_576.0;
}
