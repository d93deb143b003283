using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.World;

namespace CornerShop.Tests;

/// <summary>
/// The real game scene, headless, with its own temporary data folder (deleted afterwards). <see cref="Load"/>
/// steps the clock until the saved game (or a new one) is loaded and saving is armed.
/// </summary>
public class GameFixture : IDisposable
{
    /// <summary>A new game here starts past the guided first day unless <paramref name="guidedFirstDay"/> asks for it.</summary>
    public GameFixture(Action<string>? prepareDataFolder = null, int seed = 1, bool guidedFirstDay = false)
    {
        dataFolder = Directory.CreateTempSubdirectory("cornershop-test-").FullName;
        prepareDataFolder?.Invoke(dataFolder);
        host = new GameHost(guidedFirstDay ? BuildWithTutorial : BuildWithoutTutorial, new GameHostOptions { dataFolder = dataFolder, seed = seed, frameTime = 0.02f });
    }

    /// <summary>The game's scene, a new game in it starting without the guided first day (for tests of everything else).</summary>
    public static void BuildWithoutTutorial(Scene scene) => GameWorld.Build(scene, new GameSetup { guidedFirstDay = false });

    /// <summary>The game's scene, a new game in it starting with the guided first day.</summary>
    public static void BuildWithTutorial(Scene scene) => GameWorld.Build(scene, new GameSetup { guidedFirstDay = true });

    public GameHost host { get; }
    public Scene scene => host.scene;
    public string dataFolder { get; }
    public DataManager data => DataManager.Instance ?? throw new InvalidOperationException("The scene has no DataManager.");
    public ref ShopData shopData => ref data.shopData;

    /// <summary>Runs until the game is loaded and saving is armed.</summary>
    public GameFixture Load()
    {
        Assert.True(host.RunUntil(() => DataManager.Instance is { dataLoaded: true }, 10f), "the game did not finish loading");
        return this;
    }

    public void RunFor(float seconds) => host.RunFor(seconds);

    public virtual void Dispose()
    {
        host.Dispose();
        Application.ResetForTests();
        Application.UseDataFolder(null);
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}
