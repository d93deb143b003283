using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>Runs <see cref="OnDiableEvent"/> every time its object is disabled.</summary>
public sealed class OnDisableEventInvoker : Component
{
    public Action? OnDiableEvent;

    protected override void OnDisable() => OnDiableEvent?.Invoke();
}
