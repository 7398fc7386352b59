using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Desktop.Services;

/// <summary>
/// Where the developer menu's parts sit, in reference pixels of a 1280 x 720 canvas (screen pixels at that
/// window size), and how they are built from the engine's UI elements: a panel at the top right (clear of the
/// health bar and the on-screen stick) with two columns of buttons and a text of answers below them.
/// </summary>
internal static class MenuLayout
{
    public const float Margin = 16f;
    public const float Padding = 12f;
    public const float ButtonWidth = 260f;
    public const float ButtonHeight = 32f;
    public const float RowStep = 38f;
    public const float HeaderHeight = 40f;
    public const int Rows = 12;
    public const float AnswerHeight = 118f;

    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public static float PanelWidth => (2 * ButtonWidth) + (3 * Padding);

    public static float PanelHeight => HeaderHeight + (Rows * RowStep) + AnswerHeight + Padding;

    /// <summary>The centre of button <paramref name="row"/> of column <paramref name="column"/>, in screen pixels at 1280 x 720 (top-left origin).</summary>
    public static Vector2 ButtonCentre(int column, int row) => new(
        ReferenceResolution.X - Margin - PanelWidth + Padding + (column * (ButtonWidth + Padding)) + (ButtonWidth / 2f),
        Margin + HeaderHeight + (row * RowStep) + (ButtonHeight / 2f));

    /// <summary>A rectangle from the panel's top-left corner, X right and Y down, in reference pixels.</summary>
    public static SceneObject TopLeft(Transform panel, string name, float x, float y, float width, float height) =>
        UiParts.Child(panel, name, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));

    /// <summary>A text filling <paramref name="parent"/> but for a small margin.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, TextAlignment alignment, Color color) =>
        UiParts.AddText(UiParts.Filling(parent, name, new Vector2(-12f, -6f)), text, fontSize, color, alignment);

    public static Button Button(Transform panel, int column, int row, string text)
    {
        var obj = TopLeft(panel, text, Padding + (column * (ButtonWidth + Padding)), HeaderHeight + (row * RowStep), ButtonWidth, ButtonHeight);
        UiParts.AddImage(obj, new Color(0.22f, 0.36f, 0.58f, 0.95f));
        Label(obj.Transform, "Label", text, 17f, TextAlignment.MiddleLeft, Color.White);
        return obj.AddBehaviour<Button>();
    }
}
