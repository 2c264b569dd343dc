// Small capabilities that widgets expose, so tweens, tests and hosts can work with them without
// knowing the widget types.
namespace Quillix.Engine;

/// <summary>Something that reads as text (labels, input fields).</summary>
public interface IHasText
{
    string text { get; }
}

/// <summary>Text that can be written (labels, input fields); text and number-count tweens drive it.</summary>
public interface ITextTarget : IHasText
{
    new string text { get; set; }
}

/// <summary>Tinted by a colour (images, texts); colour and fade tweens drive it.</summary>
public interface IHasColor
{
    Color color { get; set; }
}

/// <summary>Has its own opacity (canvas groups); fade tweens prefer it over a colour's alpha.</summary>
public interface IHasAlpha
{
    float alpha { get; set; }
}

/// <summary>Partially drawn by a 0..1 amount (filled images); fill tweens drive it.</summary>
public interface IHasFill
{
    float fillAmount { get; set; }
}
