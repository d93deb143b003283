/*
 * Play builds a fixed set of paper pieces under the layer widget the first time it runs, and shows
 * the same ones again on later calls. Update then places each piece from its stored start and
 * velocity until the time is up, when Stop hides them. The clock is unscaled, so a changed time
 * scale does not affect the burst.
 */
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>A short burst of coloured paper pieces falling over the screen.</summary>
public sealed class Confetti : Component
{
    private const int Pieces = 60;
    private const float Seconds = 2.5f;
    private static readonly Color[] Colors =
        [Color.Rgba(255, 196, 0), Color.Rgba(76, 200, 110), Color.Rgba(90, 170, 255), Color.Rgba(240, 80, 70), Color.Rgba(200, 120, 255)];

    public Widget layer = null!;
    public bool isPlaying { get; private set; }

    private readonly List<(Image piece, Vector2 start, Vector2 velocity)> _pieces = new();
    private float _time;

    public void Play()
    {
        if (_pieces.Count == 0)
        {
            // A separate generator seeded from the scene's seed, so laying out the pieces draws no
            // numbers from scene.random itself.
            var random = new SceneRandom(scene.random.seed ^ 0xC0FE77);
            for (int i = 0; i < Pieces; i++)
            {
                var piece = layer.Add(new Image("Confetti" + i) { color = Colors[i % Colors.Length], cornerRadius = 3f, raycastTarget = false });
                var start = new Vector2(random.Range(-900f, 900f), random.Range(-640f, -500f));
                var velocity = new Vector2(random.Range(-80f, 80f), random.Range(260f, 520f));
                piece.Place(new Vector2(0.5f, 0.5f), start, new Vector2(18, 28));
                _pieces.Add((piece, start, velocity));
            }
        }
        _time = 0f;
        isPlaying = true;
        foreach (var (piece, _, _) in _pieces) piece.SetActive(true);
    }

    public void Stop()
    {
        isPlaying = false;
        foreach (var (piece, _, _) in _pieces) piece.SetActive(false);
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        _time += Time.unscaledDeltaTime;
        if (_time >= Seconds)
        {
            Stop();
            return;
        }
        // Computed from the start rather than added per frame: a piece from y -640 at speed 260
        // reaches y 10 after 2.5 s at any frame rate.
        foreach (var (piece, start, velocity) in _pieces) piece.anchoredPosition = start + velocity * _time;
    }
}
