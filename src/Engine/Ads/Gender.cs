namespace Vornhal.Engine.Ads;

/// <summary>Gender a request may carry for targeting.</summary>
public enum Gender
{
    Unknown,
    Male,
    Female,
}
