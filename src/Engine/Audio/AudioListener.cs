namespace Vornhal.Engine;

/// <summary>The ears of the scene. The latest enabled listener wins; without one the active camera hears.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World.Audio.AddListener(this);
    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}
