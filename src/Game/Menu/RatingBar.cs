using Vornhal.Engine;
using Vornhal.Game.State;

namespace Vornhal.Game.Menu;

/// <summary>Listeners that hear the number of stars given (0 = never rated).</summary>
public sealed class RatingEvent
{
    readonly List<Action<int>> listeners = new();

    public void AddListener(Action<int> listener) => listeners.Add(listener);

    public void Invoke(int rating)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](rating);
    }
}

/// <summary>The rating dialog: stars the player gives, kept in the store, and the way to the store page or a feedback mail.</summary>
public class RatingBar : Component
{
    /// <summary>The rating panel, shown again by <see cref="nomail"/>.</summary>
    public GameObject RatingBarpannel = null!;
    public const string KEY_RATING_STARS = PrefKeys.RatingStars;
    /// <summary>Filled-star images, star 1 first; an entry may be empty.</summary>
    public Image?[] stars = Array.Empty<Image?>();
    public int curRating;
    /// <summary>Body of the feedback mail.</summary>
    public string messagegame = "";
    public RatingEvent? onRatingSet;
    /// <summary>The game's store page.</summary>
    public string storePage = GameLinks.StorePage;
    /// <summary>Where feedback mail goes.</summary>
    public string feedbackMail = GameLinks.FeedbackMail;

    protected override void OnStart()
    {
        curRating = getRating();
        showStars(curRating);
        onRatingSet?.Invoke(curRating);
    }

    public int getRating() => World.Prefs.GetInt(KEY_RATING_STARS, 0);

    public void setRating(int rating) => World.Prefs.SetInt(KEY_RATING_STARS, rating);

    /// <summary>Fills the stars below <paramref name="rating"/>; the others are left as they are.</summary>
    public void showStars(int rating)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            if (i < rating && s != null) s.Enabled = true;
        }
    }

    /// <summary>The player tapped star <paramref name="index"/> (0-based), giving index + 1 stars.</summary>
    public void onStarCheck(int index)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            if (s != null) s.Enabled = i <= index;
        }
        curRating = index + 1;
        setRating(index + 1);
        onRatingSet?.Invoke(curRating);
    }

    public void OkFeedback() => World.App.OpenUrl(storePage);

    public void sendMail()
    {
        messagegame = "";
        sendEmail(feedbackMail, GameLinks.Title, messagegame);
    }

    /// <summary>Opens a mail to <paramref name="toEmail"/>; subject and body are escaped so no text can add fields to the address.</summary>
    public void sendEmail(string toEmail, string emailSubject, string emailBody) =>
        World.App.OpenUrl("mailto:" + toEmail + "?subject=" + Uri.EscapeDataString(emailSubject) + "&body=" + Uri.EscapeDataString(emailBody));

    /// <summary>Closes the dialog (the parent of this object).</summary>
    public void Cancel() => Transform.Parent?.GameObject.SetActive(false);

    public void nomail() => RatingBarpannel.SetActive(true);
}
