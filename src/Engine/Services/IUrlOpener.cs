namespace Vornhal.Engine.Services;

/// <summary>Hands a web or mail address to whatever the system uses to open it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> without waiting for it; returns whether it was handed on.</summary>
    /// <remarks>Callers pass only addresses that <see cref="AppServices"/> has accepted.</remarks>
    bool Open(string url);
}
