namespace Undercroft.Engine;

public enum TextAlign { Left, Center, Right }

public sealed class TextLabel : Widget
{
    public string Text = "";
    public Rgba Color = Rgba.White;
    public float FontSize = 24;
    public TextAlign Align = TextAlign.Center;
    public bool Shadow = true;
    /// <summary>Break lines at spaces to fit the widget's width.</summary>
    public bool WordWrap;
}
