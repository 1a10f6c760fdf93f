namespace Vornhal.Engine;

public sealed partial class World
{
    /// <summary>The scene's walkable map and its agents.</summary>
    public Navigation Navigation { get; private set; } = null!;

    partial void InitNavigation() => Navigation = new Navigation(this);

    partial void FrameNavigation() => Navigation.Frame(Time.DeltaTime);

    partial void UnloadNavigation() => Navigation.Unload();
}
