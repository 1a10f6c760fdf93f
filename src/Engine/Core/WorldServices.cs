using Vornhal.Engine.Services;

namespace Vornhal.Engine;

/// <summary>The outside-world services a <see cref="World"/> is made with.</summary>
public sealed class WorldServices
{
    public required Log Log { get; init; }
    public required PreferencesStore Prefs { get; init; }
    public required RandomSource Random { get; init; }
    public required AppServices App { get; init; }
}
