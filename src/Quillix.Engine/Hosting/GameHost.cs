// A host runs frames: the window host with real time and input, the headless host with a fixed step.
namespace Quillix.Engine.Hosting;

/// <summary>A renderer that can hand back the last frame as a PNG.</summary>
public interface IScreenCapture
{
    byte[] CapturePng();
}

public abstract class GameHost
{
    protected readonly InputFrame InputState = new();

    protected GameHost(IRenderer? renderer) => Renderer = renderer;

    public IRenderer? Renderer { get; set; }

    /// <summary>Runs one frame with the input gathered since the last one.</summary>
    protected void RunFrame(double deltaSeconds)
    {
        GameEngine.RunFrame(deltaSeconds, InputState, Renderer);
        InputState.Clear();
    }

    /// <summary>Loads the first scene straight away, before any frame.</summary>
    public void StartScene(int index) => GameEngine.LoadFirstScene(index);

    public void Quit() => GameEngine.Quit();
}
