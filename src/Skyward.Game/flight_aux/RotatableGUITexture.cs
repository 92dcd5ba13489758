using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Game.FlightAux;

/// <summary>
/// A screen marker drawn in the immediate-mode pass: a picture at a point given by its node's local position
/// (x and y as fractions of the screen from the left and the bottom, z the drawing order), offset and sized by
/// <see cref="pixelInset"/> (x, y, width, height in pixels), turned by <see cref="angle"/> degrees clockwise
/// about its own centre and tinted at twice <see cref="color"/> (so mid-grey draws the picture unchanged).
/// </summary>
public class RotatableGUITexture : Component
{
    public float angle;
    public Texture2D? texture;
    public Color color = new(0.5f, 0.5f, 0.5f, 0.5f);
    public Vector4 pixelInset = new(0f, 0f, 128f, 128f);
    public float leftBorder;
    public float rightBorder;
    public float topBorder;
    public float bottomBorder;
    public bool autoRefresh = true;
    public UiRect rect;
    public Vector2 pivot;
    public Color internalcolor = Color.Black;
    public Matrix3x2 matrixBackup = Matrix3x2.Identity;
    public Color colorBackup;
    public int depthBackup;

    protected override void Start() => refresh();

    /// <summary>Recomputes the screen rectangle (origin top-left) and its centre from the anchor and the screen size.</summary>
    public void refresh()
    {
        var services = Engine.Current.Services;
        float wd = services.ScreenWidth, ht = services.ScreenHeight;
        var local = Node.LocalPosition;
        rect = new UiRect(pixelInset.X + local.X * wd, (1f - local.Y) * ht - pixelInset.Y - pixelInset.W, pixelInset.Z, pixelInset.W);
        pivot = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
    }

    protected override void OnGUI()
    {
        if (autoRefresh) refresh();
        matrixBackup = Gui.Matrix;
        colorBackup = Gui.Color;
        depthBackup = Gui.Depth;
        Gui.RotateAroundPivot(angle, pivot);
        internalcolor = color * 2f;
        Gui.Color = internalcolor;
        Gui.Depth = (int)MathF.Floor(Node.LocalPosition.Z);
        if (texture != null) Gui.DrawTexture(rect, texture);
        Gui.Matrix = matrixBackup;
        Gui.Color = colorBackup;
        Gui.Depth = depthBackup;
    }
}
