namespace Vornhal.Engine;

public sealed partial class World
{
    /// <summary>The widget kit: canvases, layout, and the routing of the pointer to widgets.</summary>
    public UiSystem UI { get; private set; } = null!;

    partial void InitUi() => UI = new UiSystem(this);

    partial void RouteUi() => UI.Route();
}
