// What the game tells the engine and its host about itself: the screen it is laid out on and its name.
using KORVANE.THEMES;
using Quillix.Engine;

namespace Quillix.Game;

public static class GameFacts
{
    /// <summary>The portrait reference screen every layout is made for.</summary>
    public const int ReferenceWidth = (int)Palette.ScreenWidth;
    public const int ReferenceHeight = (int)Palette.ScreenHeight;

    public const string Title = "Quillix";
    public const string Identifier = "com.quillix.game";

    /// <summary>Gives the engine the game's facts (idempotent); the game's state does it before anything is built.</summary>
    public static void Apply()
    {
        if (Screen.ReferenceWidth != ReferenceWidth || Screen.ReferenceHeight != ReferenceHeight)
            Screen.UseReference(ReferenceWidth, ReferenceHeight);
        Application.productName = Title;
        Application.identifier = Identifier;
    }
}
