/*
 * Carries a control's text, image and tooltip, of which GuiStyle measures and paints the first
 * two; both strings stay non-null through every constructor and setter, while the image may be
 * null.
 */
namespace Vellowick.Engine.UI;

/// <summary>What an immediate-mode control shows: a text, an image (drawn before the text) and a tooltip.</summary>
public sealed class GuiContent
{
    public GuiContent()
    {
    }

    public GuiContent(string? text) => Text = text ?? "";

    public GuiContent(Texture? image) => Image = image;

    public GuiContent(string? text, Texture? image) : this(text) => Image = image;

    public GuiContent(string? text, string? tooltip) : this(text) => Tooltip = tooltip ?? "";

    public GuiContent(string? text, Texture? image, string? tooltip) : this(text, image) => Tooltip = tooltip ?? "";

    /// <summary>
    /// Copies the image by reference, so both contents share one Texture, yet assigning a property
    /// on either leaves the other unchanged.
    /// </summary>
    public GuiContent(GuiContent source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Text = source.Text;
        Image = source.Image;
        Tooltip = source.Tooltip;
    }

    public string Text
    {
        get;
        // Null becomes empty because GuiStyle.CalcSize calls Text.Split and reads Text.Length
        // without a null check.
        set => field = value ?? "";
    } = "";

    public Texture? Image { get; set; }

    public string Tooltip
    {
        get;
        set => field = value ?? "";
    } = "";

    public override string ToString() => Text;
}
