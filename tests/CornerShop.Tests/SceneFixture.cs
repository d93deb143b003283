using CornerShop.Engine;

namespace CornerShop.Tests;

/// <summary>A bare headless scene for engine tests, torn down after each test.</summary>
public abstract class SceneTest : IDisposable
{
    protected SceneTest(float frameTime = 0.02f)
    {
        host = new GameHost(_ => { }, new GameHostOptions { frameTime = frameTime });
    }

    protected GameHost host { get; }
    protected Scene scene => host.scene;

    public virtual void Dispose()
    {
        host.Dispose();
        Application.ResetForTests();
    }
}
