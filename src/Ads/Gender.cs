namespace Vornhal.Ads;

/// <summary>Gender a request may carry for targeting.</summary>
public enum Gender
{
    Unknown,
    Male,
    Female,
}
