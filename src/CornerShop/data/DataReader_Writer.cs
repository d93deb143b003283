using System.Collections;
using CornerShop.Engine;

namespace CornerShop.Data;

/// <summary>
/// Moves the saved game between the save file and the data asset. At start it reads the file (or takes the new-game
/// template) and hands the record to <see cref="DataManager"/>; when the game is saved it writes the asset's record.
/// <para>The file is written atomically with the previous save kept beside it as "UserData.dat.bak". A file that
/// cannot be read is moved aside as "UserData.dat.damaged-&lt;timestamp&gt;", the previous save is loaded when it
/// reads, else a new game starts; the player is told once. A write that fails leaves the previous file in place,
/// is reported, and the game goes on. Without a data folder nothing is read or written, and that is said once.</para>
/// <para>Every save read goes through the save check (<see cref="SaveRepair"/>) before the world is built from it:
/// what it repairs is logged one line each, and a save it refuses is treated like one that does not read.</para>
/// </summary>
public sealed class DataReader_Writer : Component
{
    public const string FileName = "UserData.dat";
    public const string BackupSuffix = ".bak";

    /// <summary>The file name, turned into the full path in the data folder at creation; null when saving is off.</summary>
    public string? filePath = FileName;
    public DataSO data = null!;
    /// <summary>The new-game template.</summary>
    public ShopData newGameData = ShopData.Empty();
    /// <summary>A record has been placed in the asset.</summary>
    public bool dataLoaded;

    /// <summary>How the last load went: a save read, the backup taken instead, or a new game.</summary>
    public LoadOutcome loadOutcome { get; private set; } = LoadOutcome.NotLoaded;

    // The previous file is copied to the backup only while it is known to be a good save: after it was read, or
    // after this run wrote it. A damaged file that could not be moved aside must not overwrite a good backup.
    private bool _currentFileIsGood;

    public string? backupPath => filePath == null ? null : filePath + BackupSuffix;

    /// <summary>The save is read but never written: the data folder can be read but not written.</summary>
    public bool readOnly { get; private set; }

    protected override void Awake()
    {
        // The data folder when it can be written, or one that can only be read (the game then loads with saving off).
        string? folder = Application.readableDataPath;
        if (folder == null)
        {
            filePath = null;
            return;
        }
        readOnly = Application.persistentDataPath == null;
        // Only a file name is taken from the setting: the save always stays inside the data folder.
        filePath = folder + "/" + (string.IsNullOrEmpty(filePath) ? FileName : Path.GetFileName(filePath));
        if (!readOnly) AtomicFile.ClearLeftover(filePath);
    }

    protected override void Start()
    {
        if (filePath == null)
        {
            Report(Application.dataFolderProblem != null
                ? $"Saving is off: {FolderProblem()}. Progress in this game will not be kept."
                : "Saving is off: no data folder was given. Progress in this game will not be kept.");
        }
        StartCoroutine(LoadDataFromFile());
    }

    private static string FolderProblem() =>
        (Application.dataFolderProblem ?? "the data folder cannot be written").Replace("; saving is off", "").TrimEnd('.');

    /// <summary>The loading routine: the file (or a new game), the tutorial restart rule, then the hand-over 0.5 s later.</summary>
    public IEnumerator LoadDataFromFile()
    {
        if (filePath != null && HasSomethingToRead(filePath))
        {
            yield return new WaitForSecondsRealtime(0.003f);
            yield return new WaitForSecondsRealtime(0.1f);
            var read = ReadWithRecovery(filePath);
            if (read is { } record)
            {
                data.shopData = record;
                yield return new WaitForSecondsRealtime(0.1f);
                dataLoaded = true;
            }
            else
            {
                yield return new WaitForSecondsRealtime(0.1f);
                loadNewGame();
            }
        }
        else
        {
            loadNewGame();
            loadOutcome = LoadOutcome.NewGame;
        }

        if (MustRestartAsNewGame(data.shopData.tutorialData))
        {
            loadNewGame();
            loadOutcome = LoadOutcome.NewGame;
        }
        // Told once the load is over, so "your game loaded" is said only of a game that did. The player reads the
        // short form; the log keeps the folder and the system's reason.
        if (readOnly)
            Report(loadOutcome is LoadOutcome.Save or LoadOutcome.Backup
                ? "Read-only data folder: your game loaded, saving is off."
                : "Read-only data folder: saving is off.", FolderProblem());

        yield return new WaitForSecondsRealtime(0.5f);
        DataManager.Instance?.GetShopData();
    }

    /// <summary>A game saved while the tutorial was placing items or dumping the box restarts as a new game.</summary>
    public static bool MustRestartAsNewGame(TutorialData tutorial) =>
        tutorial.isTutorialActive && tutorial.state is TutorialState.PlaceItems or TutorialState.DumpBox;

    /// <summary>Puts a fresh copy of the template, with no orders, into the asset.</summary>
    public void loadNewGame()
    {
        var fresh = newGameData.DeepCopy();
        fresh.orderData = new List<OrderDatum>();
        data.shopData = fresh;
        dataLoaded = true;
    }

    /// <summary>Writes the asset's record; false (and reported) when it could not be written, the previous file then untouched.</summary>
    public bool WriteDataToFile()
    {
        if (filePath == null || readOnly) return false;
        string? error;
        try
        {
            error = SaveSerializer.TryWrite(filePath, data.shopData, _currentFileIsGood ? backupPath : null);
        }
        catch (MessagePack.MessagePackSerializationException e)
        {
            error = e.Message;
        }
        if (error != null)
        {
            Report("The game could not be saved. The previous save is kept; the game goes on.", error);
            return false;
        }
        _currentFileIsGood = true;
        return true;
    }

    // A file with content, or an empty one with a backup beside it (an interrupted write of an older build).
    private bool HasSomethingToRead(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        return info.Length > 0 || File.Exists(path + BackupSuffix);
    }

    private ShopData? ReadWithRecovery(string path)
    {
        string? problem;
        try
        {
            var record = ReadChecked(path, out var repairs);
            _currentFileIsGood = true;
            loadOutcome = LoadOutcome.Save;
            ReportRepairs(repairs);
            return record;
        }
        catch (SaveFormatException e)
        {
            problem = e.Message;
        }

        string? aside = readOnly ? null : AtomicFile.MoveAside(path, Application.Now);
        string kept = aside != null ? $" The damaged file was kept as '{Path.GetFileName(aside)}'." : "";
        string backup = path + BackupSuffix;
        if (File.Exists(backup))
        {
            try
            {
                var record = ReadChecked(backup, out var repairs);
                loadOutcome = LoadOutcome.Backup;
                Report($"The save could not be read, so the previous save was loaded; the most recent progress is lost.{kept}", problem);
                ReportRepairs(repairs);
                return record;
            }
            catch (SaveFormatException e)
            {
                string? backupAside = readOnly ? null : AtomicFile.MoveAside(backup, Application.Now);
                problem += $"; the previous save could not be read either ({e.Message})";
                if (backupAside != null) kept += $" The unreadable previous save was kept as '{Path.GetFileName(backupAside)}'.";
            }
        }
        loadOutcome = LoadOutcome.NewGame;
        Report($"The save could not be read, so a new game was started.{kept}", problem);
        return null;
    }

    /// <summary>
    /// Reads a save and runs the save check over it (<see cref="SaveRepair"/>): repaired in place, or refused with a
    /// <see cref="SaveFormatException"/> as if it did not read.
    /// </summary>
    private ShopData ReadChecked(string path, out IReadOnlyList<string> repairs)
    {
        var record = SaveSerializer.Read<ShopData>(path);
        record.FillMissingLists();
        repairs = Array.Empty<string>();
        var catalogue = DataManager.Instance;
        if (catalogue == null) return record;
        var check = SaveRepair.Run(ref record, catalogue, newGameData);
        if (check.refusal != null) throw new SaveFormatException("it holds what the game cannot use: " + check.refusal);
        repairs = check.repairs;
        return record;
    }

    /// <summary>One log line per repair, and one notice for the player.</summary>
    private static void ReportRepairs(IReadOnlyList<string> repairs)
    {
        if (repairs.Count == 0) return;
        foreach (var line in repairs) EngineLog.Warning("save repaired: " + line);
        string what = repairs.Count == 1 ? "1 damaged value" : $"{repairs.Count} damaged values";
        DataManager.Instance?.AddSaveNotice($"Save loaded; {what} repaired.");
    }

    private static void Report(string message, string? detail = null)
    {
        if (DataManager.Instance != null) DataManager.Instance.AddSaveNotice(message, detail);
        else EngineLog.Warning(detail == null ? message : $"{message} ({detail})");
    }
}

public enum LoadOutcome
{
    NotLoaded,
    /// <summary>The save file was read.</summary>
    Save,
    /// <summary>The save file was damaged; the previous save was read instead.</summary>
    Backup,
    /// <summary>No save (or none readable): the new-game template.</summary>
    NewGame,
}
