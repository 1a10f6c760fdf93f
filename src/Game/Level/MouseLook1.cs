using System.Numerics;
using Vornhal.Engine;

namespace Vornhal.Game.Level;

/// <summary>Turns its object from the aiming axes, within limits, relative to where it started.</summary>
public class MouseLook1 : Component
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    public Quaternion originalRotation = Quaternion.Identity;

    protected override void OnStart()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
        originalRotation = Transform.LocalRotation;
    }

    // No frame time here: the same drag turns the view by the same angle at any frame rate, frozen or not.
    protected override void OnUpdate()
    {
        var input = World.Input;
        if (axes == RotationAxes.MouseXAndY)
        {
            rotationX += input.GetAxis(InputState.MouseX) * sensitivityX;
            rotationY += input.GetAxis(InputState.MouseY) * sensitivityY;
            rotationX = ClampAngle(rotationX, minimumX, maximumX);
            rotationY = ClampAngle(rotationY, minimumY, maximumY);
            Transform.LocalRotation = originalRotation
                * Quat.AngleAxis(rotationX, Vector3.UnitY)
                * Quat.AngleAxis(rotationY, -Vector3.UnitX);
        }
        else if (axes == RotationAxes.MouseX)
        {
            rotationX += input.GetAxis(InputState.MouseX) * sensitivityX;
            rotationX = ClampAngle(rotationX, minimumX, maximumX);
            Transform.LocalRotation = originalRotation * Quat.AngleAxis(rotationX, Vector3.UnitY);
        }
        else
        {
            rotationY += input.GetAxis(InputState.MouseY) * sensitivityY;
            rotationY = ClampAngle(rotationY, minimumY, maximumY);
            Transform.LocalRotation = originalRotation * Quat.AngleAxis(-rotationY, Vector3.UnitX);
        }
    }

    /// <summary>The angle's remainder by 360 (sign kept), clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle %= 360f;
        return Mathx.Clamp(angle, min, max);
    }

    public void FalseCondition() => CancelInvoke(nameof(FalseCondition));
}
