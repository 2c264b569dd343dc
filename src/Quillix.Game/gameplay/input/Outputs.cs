// The answer boxes: one character each, in order.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.GamePlay;

public interface IOutput
{
    void Update(string value);
}

public interface IOutputObject
{
    void Set(string t);
}

public class GamePlayOutput : IOutput
{
    public readonly IOutputObject[] outputobjects;

    public GamePlayOutput(IOutputObject[] outputobjects)
    {
        ArgumentNullException.ThrowIfNull(outputobjects);
        this.outputobjects = outputobjects;
    }

    public void Update(string value)
    {
        value ??= "";
        for (var i = 0; i < outputobjects.Length; i++)
            outputobjects[i].Set(i < value.Length ? value[i].ToString() : "");
    }
}

/// <summary>One answer box; it shows its character in the first text under it.</summary>
public class OutputObject : Behaviour, IOutputObject
{
    public void Set(string t)
    {
        var text = GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.text = t ?? "";
    }
}
