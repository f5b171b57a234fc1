using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Menu;

/// <summary>
/// A short message on screen that answers a button whose result is otherwise invisible (the store
/// page opened in the browser, or could not be opened; an offer taken). It shows for
/// <see cref="Seconds"/>; a new message replaces the one showing and starts the time again.
/// </summary>
public sealed class ScreenNotice : Component
{
    public Text? Label;
    public float Seconds = 4f;

    private float _left;

    /// <summary>The message showing now, or null.</summary>
    public string? Current => GameObject.ActiveSelf && Label != null ? Label.Value : null;

    public void Show(string message)
    {
        if (Label != null) Label.Value = message;
        _left = Seconds;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= World.Clock.DeltaTime;
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
