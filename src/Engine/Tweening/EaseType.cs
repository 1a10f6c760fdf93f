namespace Vornhal.Engine;

/// <summary>Easing curves: how progress through a tween's time maps to progress along its path.</summary>
public enum EaseType
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
}
