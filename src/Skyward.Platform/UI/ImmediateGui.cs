using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

/// <summary>
/// One texture drawn by the immediate-mode pass: <see cref="Rect"/> in screen pixels (origin top-left, y down)
/// mapped through <see cref="Matrix"/>, tinted by <see cref="Color"/> (channels may exceed 1; the front end
/// clamps after multiplying).
/// </summary>
public readonly record struct GuiDrawCommand(object? Texture, UiRect Rect, Matrix3x2 Matrix, Color Color, int Depth)
{
    /// <summary>The rectangle's corners on screen: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetCorners(out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        topLeft = Vector2.Transform(new Vector2(Rect.X, Rect.Y), Matrix);
        topRight = Vector2.Transform(new Vector2(Rect.XMax, Rect.Y), Matrix);
        bottomRight = Vector2.Transform(new Vector2(Rect.XMax, Rect.YMax), Matrix);
        bottomLeft = Vector2.Transform(new Vector2(Rect.X, Rect.YMax), Matrix);
    }
}

/// <summary>
/// The immediate-mode pass: while the front end draws, every component's OnGUI runs and may draw textures
/// into screen rectangles (origin top-left), under the current matrix, colour and depth. Lower depths are
/// drawn over higher ones; equal depths keep call order. The state starts fresh (identity, white, depth 0)
/// each pass. Drawn after the canvases.
/// </summary>
public sealed class ImmediateGui : EngineModule
{
    private readonly List<GuiDrawCommand> _commands = new();
    private readonly List<(GuiDrawCommand command, int order)> _sorting = new();

    public override int Priority => 220;

    /// <summary>The current engine's pass.</summary>
    public static ImmediateGui Current => Engine.Current.GetModule<ImmediateGui>();

    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;
    public Color Color { get; set; } = Color.White;
    public int Depth { get; set; }
    public bool InPass { get; private set; }

    public int ScreenWidth => Engine.Services.ScreenWidth;
    public int ScreenHeight => Engine.Services.ScreenHeight;

    /// <summary>What the last pass drew, back to front.</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => _commands;

    /// <summary>Runs every OnGUI and returns what they drew, back to front.</summary>
    public IReadOnlyList<GuiDrawCommand> Run()
    {
        _commands.Clear();
        Matrix = Matrix3x2.Identity;
        Color = Color.White;
        Depth = 0;
        InPass = true;
        try
        {
            Engine.RunGuiPass();
        }
        finally
        {
            InPass = false;
        }
        _sorting.Clear();
        for (var i = 0; i < _commands.Count; i++) _sorting.Add((_commands[i], i));
        _sorting.Sort(static (a, b) =>
            a.command.Depth != b.command.Depth ? b.command.Depth.CompareTo(a.command.Depth) : a.order.CompareTo(b.order));
        _commands.Clear();
        foreach (var (command, _) in _sorting) _commands.Add(command);
        return _commands;
    }

    /// <summary>Draws a texture stretched into a screen rectangle (origin top-left) under the current state.</summary>
    public void DrawTexture(UiRect rect, object? texture)
    {
        if (!InPass) return;
        _commands.Add(new GuiDrawCommand(texture, rect, Matrix, Color, Depth));
    }

    /// <summary>Turns the matrix by <paramref name="degrees"/> (clockwise on screen) about a screen point.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix *= Matrix3x2.CreateRotation(degrees * Mathf.Deg2Rad, pivot);

    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot) => Matrix *= Matrix3x2.CreateScale(scale, pivot);
}

/// <summary>Static view of the current engine's immediate-mode pass, for OnGUI code.</summary>
public static class Gui
{
    private static ImmediateGui Pass => ImmediateGui.Current;

    public static Matrix3x2 Matrix
    {
        get => Pass.Matrix;
        set => Pass.Matrix = value;
    }

    public static Color Color
    {
        get => Pass.Color;
        set => Pass.Color = value;
    }

    /// <summary>Lower depths draw over higher ones.</summary>
    public static int Depth
    {
        get => Pass.Depth;
        set => Pass.Depth = value;
    }

    public static int ScreenWidth => Pass.ScreenWidth;
    public static int ScreenHeight => Pass.ScreenHeight;

    public static void DrawTexture(UiRect rect, object? texture) => Pass.DrawTexture(rect, texture);

    public static void RotateAroundPivot(float degrees, Vector2 pivot) => Pass.RotateAroundPivot(degrees, pivot);

    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivot) => Pass.ScaleAroundPivot(scale, pivot);
}
