namespace Vornhal.Engine.Services;

/// <summary>A plain message to hand to the system's share chooser.</summary>
/// <param name="MimeType">Kind of content, such as "text/plain".</param>
/// <param name="Subject">Subject line (mail subject, post title).</param>
/// <param name="Text">The message itself.</param>
/// <param name="ChooserTitle">Title of the chooser the player picks a target from.</param>
public readonly record struct ShareRequest(string MimeType, string Subject, string Text, string ChooserTitle);

/// <summary>
/// The system's share sheet. Showing it is fire-and-forget: the app learns nothing about what the
/// player chose. Desktop shows an overlay of its own; headless runs record the requests.
/// </summary>
public interface IShareSheet
{
    /// <summary>Shows the chooser for <paramref name="request"/>.</summary>
    void Show(ShareRequest request);
}

/// <summary>A share sheet that only keeps what it was asked to show (headless runs and tests).</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    readonly List<ShareRequest> shown = new();

    /// <summary>Every request, oldest first.</summary>
    public IReadOnlyList<ShareRequest> Shown => shown;

    /// <inheritdoc/>
    public void Show(ShareRequest request) => shown.Add(request);
}
