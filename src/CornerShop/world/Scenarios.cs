using CornerShop.Data;
using CornerShop.Engine;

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
            [StaffedWeek.Name] = StaffedWeek.Description,
        };
        foreach (var (name, description) in TerminalShowcase.all) known[name] = description;
        foreach (var (name, description) in PlayerShowcase.all) known[name] = description;
        foreach (var (name, description) in FrontEndShowcase.all) known[name] = description;
        foreach (var (name, description) in StaffShowcase.all) known[name] = description;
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

/// <summary>How a scenario makes its fixture the game that is loaded.</summary>
public static class ScenarioGame
{
    /// <summary>
    /// Makes <paramref name="game"/> the loaded game and writes it as the save of the scenario's data folder (the
    /// program gives a scenario a folder of its own unless one is named), so it never touches the player's game.
    /// </summary>
    public static void Use(DataManager data, ShopData game, string scenario)
    {
        data.dataReader.newGameData = game;
        var path = data.dataReader.filePath;
        if (!Application.savingEnabled || path == null || !Path.IsPathRooted(path)) return;
        string? error = SaveSerializer.TryWrite(path, game, path + DataReader_Writer.BackupSuffix);
        if (error != null) EngineLog.Warning($"The {scenario} save could not be written: " + error);
    }
}
