namespace Hedgerow.Engine.Raylib;

/// <summary>
/// Something the desktop window draws each frame, in ascending <see cref="Order"/>:
/// the 3D world (0), post-processing (100), screen-space UI (200), immediate-mode overlays (300).
/// Draw runs on the window's thread between BeginDrawing and EndDrawing.
/// </summary>
public interface IDrawLayer
{
    int Order { get; }
    void Draw(int screenWidth, int screenHeight);
}
