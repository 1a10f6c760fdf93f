namespace Vornhal.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A push in newtons spread over one fixed step: Δv = F / m · 0.02 s.</summary>
    Force,
    /// <summary>An impulse in newton-seconds: Δv = F / m.</summary>
    Impulse,
    /// <summary>A change of velocity regardless of mass: Δv = F.</summary>
    VelocityChange,
    /// <summary>An acceleration for one fixed step regardless of mass: Δv = F · 0.02 s.</summary>
    Acceleration,
}
