using Hollowmere.Engine.Core;

namespace Hollowmere.UI;

/// <summary>
/// A small card on the heads-up display while the store cannot write (a read-only folder, a full
/// disk, a save file the game may not read): the player learns that progress is not being saved
/// while there is still time to fix it. It goes away by itself once a write succeeds.
/// </summary>
public sealed class UISaveNotice : Component
{
    public const string TEXT = "Progress is not being saved";

    public GameObject? content;

    public bool IsShown => content != null && content.ActiveSelf;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool failing = World.Preferences.SaveProblem != null;
        if (content != null && content.ActiveSelf != failing) content.SetActive(failing);
    }
}
