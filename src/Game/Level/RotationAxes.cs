namespace Vornhal.Game.Level;

/// <summary>Which input axes turn a <see cref="MouseLook1"/>.</summary>
public enum RotationAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
}
