using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Frontend;

/// <summary>
/// A small strip that says the game's data files had mistakes and the built-in copies serve instead. It shows for the
/// first <see cref="ShowSeconds"/> seconds of the run, over whatever scene is up, then gets out of the way; the log
/// keeps the details.
/// </summary>
public sealed class ContentNotice : Component
{
    public const float ShowSeconds = 20f;

    public SceneObject? Panel;
    public Label? NoticeText;

    /// <summary>What to say; none hides the strip.</summary>
    public string? Notice;

    private float _shown;

    protected override void OnStart() => Show();

    protected override void OnLateFrame()
    {
        _shown += Host.Time.UnscaledDeltaTime;
        Show();
    }

    private void Show()
    {
        if (Panel is null || NoticeText is null)
            return;
        bool visible = Notice is not null && _shown < ShowSeconds;
        if (visible && !ReferenceEquals(Notice, NoticeText.Text))
            NoticeText.Text = Notice!;
        if (Panel.ActiveSelf != visible)
            Panel.SetActive(visible);
    }
}
