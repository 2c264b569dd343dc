// The side menu the header opens and closes; with none wired in the null version only keeps its state.
namespace Quillix.Game;

public interface ISideMenu
{
    bool isActive { get; }
    void Show();
    void Hide();
}

public sealed class NullSideMenu : ISideMenu
{
    public bool isActive { get; private set; }
    public void Show() => isActive = true;
    public void Hide() => isActive = false;
}
