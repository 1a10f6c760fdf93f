using Vornhal.Engine;

namespace Vornhal.Game.Effects;

/// <summary>Announces itself in the log when it starts.</summary>
public class testingscriptsssfortest : Component
{
    protected override void OnStart() => World.Log.Info("hi how are You....!");
}
