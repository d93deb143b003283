namespace CornerShop.World;

/// <summary>
/// Named starting situations that the command line can ask for (<c>--scenario NAME</c>). A name must be registered
/// to be accepted; the chosen one is kept in <see cref="GameSetup.scenario"/> for the systems that set it up.
/// </summary>
public static class Scenarios
{
    private static readonly SortedDictionary<string, string> Known = Build();

    private static SortedDictionary<string, string> Build()
    {
        var known = new SortedDictionary<string, string>(StringComparer.Ordinal) 
        {
            [BusyDay.Name] = BusyDay.Description,
            [BusyDay.EveningName] = BusyDay.EveningDescription,
        };
        foreach (var (name, description) in TerminalShowcase.all) known[name] = description;
        foreach (var (name, description) in PlayerShowcase.all) known[name] = description;
        foreach (var (name, description) in FrontEndShowcase.all) known[name] = description;
        foreach (var (name, description) in ProgressionScenarios.All) known[name] = description;
        return known;
    }

    /// <summary>The registered names, in order, with what each sets up.</summary>
    public static IReadOnlyDictionary<string, string> all => Known;

    public static bool IsKnown(string name) => Known.ContainsKey(name);

    public static void Register(string name, string description)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scenario needs a name.", nameof(name));
        Known[name] = description;
    }

    public static void Unregister(string name) => Known.Remove(name);
}

/// <summary>What the program was asked to start with.</summary>
public sealed record GameSetup
{
    public int seed { get; init; } = 1;
    public string? scenario { get; init; }
    /// <summary>Whether a new game starts with the guided first day; null leaves it to the new-game template.</summary>
    public bool? guidedFirstDay { get; init; }
}
