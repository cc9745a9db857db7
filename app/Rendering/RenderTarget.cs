using System.Numerics;
using Raylib_cs;

namespace App.Rendering;

/// <summary>
/// The portrait view the game draws into: the largest 9:16 rectangle of the window, centred, with black bars around
/// it. The world and the interface are drawn straight into the window's back buffer inside that rectangle, its
/// pixel size following the window so the picture stays sharp; drawing into a texture first and copying it over
/// cost the whole picture once more every frame. The window asks for no multisampling: on a software renderer it
/// tripled the cost of a frame.
/// </summary>
internal sealed class RenderTarget : IDisposable
{
    public const float Aspect = 9f / 16f;

    private int _windowWidth;
    private int _windowHeight;
    private bool _drawnThisFrame;
    private Image _lastFrame;
    private bool _hasLastFrame;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Where the view sits in the window, in window pixels from the top-left.</summary>
    public Rectangle Viewport { get; private set; }

    /// <summary>
    /// Whether the next finished frame is kept for <see cref="SavePng"/>. Only a screenshot's frame wants it: reading
    /// the picture back stalls the drawing and copies the whole view, and once a frame is shown its back buffer can
    /// no longer be read.
    /// </summary>
    public bool KeepsLastFrame { get; set; }

    /// <summary>Fits the view into the window.</summary>
    public void Fit(int windowWidth, int windowHeight)
    {
        float w = windowWidth;
        float h = windowWidth / Aspect;
        if (h > windowHeight)
        {
            h = windowHeight;
            w = windowHeight * Aspect;
        }

        _windowWidth = Math.Max(1, windowWidth);
        _windowHeight = Math.Max(1, windowHeight);
        Width = Math.Max(1, (int)MathF.Round(w));
        Height = Math.Max(1, (int)MathF.Round(h));
        Viewport = new Rectangle((_windowWidth - Width) / 2, (_windowHeight - Height) / 2, Width, Height);
    }

    /// <summary>A window position turned into view pixels with the origin at the bottom-left.</summary>
    public Vector2 WindowToView(Vector2 window) =>
        new(window.X - Viewport.X, Height - (window.Y - Viewport.Y));

    /// <summary>
    /// Starts the frame's picture: the whole window black (depth too), then every drawing confined to the view, in
    /// view pixels from its top-left.
    /// </summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Color.Black);
        Rlgl.Viewport((int)Viewport.X, _windowHeight - ((int)Viewport.Y + Height), Width, Height);
        LoadFlatProjection(Width, Height);
        _drawnThisFrame = true;
    }

    /// <summary>Ends the frame's picture and gives the whole window back to the library.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _windowWidth, _windowHeight);
        LoadFlatProjection(_windowWidth, _windowHeight);
    }

    /// <summary>
    /// A 3D pass seen through <paramref name="camera"/>, shaped to the view: the library would shape it to the whole
    /// window, which stretches the picture whenever there are bars. Ended by the library's EndMode3D.
    /// </summary>
    public void Begin3D(Camera3D camera)
    {
        Raylib.BeginMode3D(camera);
        if (camera.Projection != CameraProjection.Perspective)
        {
            return;
        }

        double near = Rlgl.GetCullDistanceNear();
        double top = near * Math.Tan(camera.FovY * 0.5 * Math.PI / 180.0);
        double right = top * Width / Height;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, Rlgl.GetCullDistanceFar());
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Confines drawing to a box of the view, in view pixels from its top-left, until <see cref="EndClip"/>.</summary>
    public void BeginClip(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)Viewport.X + x, _windowHeight - ((int)Viewport.Y + y + height), width, height);
    }

    public void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Called between the library's begin and end of drawing, once the frame is finished.</summary>
    public void Present()
    {
        if (!_drawnThisFrame)
        {
            Raylib.ClearBackground(Color.Black); // nothing drew: a black window rather than whatever the buffer held
        }

        _drawnThisFrame = false;
        if (KeepsLastFrame)
        {
            Rlgl.DrawRenderBatchActive();
            Image screen = Raylib.LoadImageFromScreen();
            Raylib.ImageCrop(ref screen, Viewport);
            ForgetLastFrame();
            _lastFrame = screen;
            _hasLastFrame = true;
        }
    }

    /// <summary>Saves the last finished frame as a PNG; the target must keep its last frame.</summary>
    public void SavePng(string path)
    {
        if (!_hasLastFrame)
        {
            throw new InvalidOperationException("No frame was kept to save; the render target must keep its last frame");
        }

        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(_lastFrame, full))
        {
            throw new IOException($"Could not write the screenshot to {full}");
        }
    }

    public void Dispose() => ForgetLastFrame();

    private void ForgetLastFrame()
    {
        if (_hasLastFrame)
        {
            Raylib.UnloadImage(_lastFrame);
            _hasLastFrame = false;
        }
    }

    // What the library sets up for 2D drawing: pixels from the top-left, y down.
    private static void LoadFlatProjection(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
