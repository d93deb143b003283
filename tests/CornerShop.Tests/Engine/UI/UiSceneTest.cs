using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Engine.UI;

/// <summary>A headless scene with one canvas, and helpers that feed touches frame by frame.</summary>
public abstract class UiSceneTest : SceneTest
{
    protected UiSceneTest() : base(1f / 60f)
    {
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    protected Canvas canvas { get; }
    protected UIRoot ui => canvas.ui;
    protected InputState input => scene.input;

    /// <summary>One frame with these touches down (ids and window positions); touches not listed end in this frame.</summary>
    protected void Frame(params (int id, Vector2 at)[] touches)
    {
        foreach (var (id, at) in touches) input.SetTouch(id, at);
        host.Step();
    }

    /// <summary>Window pixels of a point in reference units at the current scale.</summary>
    protected Vector2 Px(float x, float y) => ui.CanvasToScreen(new Vector2(x, y));
}
