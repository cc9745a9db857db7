using System.Numerics;
using Raylib_cs;

namespace App.Rendering;

/// <summary>
/// The lighting shader on the graphics device, with the one material every shape is drawn with: a flat colour that
/// changes per shape, and the scene's light and fog set once per frame.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private Shader _shader;
    private Material _material;
    private int _lightDirectionLoc;
    private int _lightColorLoc;
    private int _ambientLoc;
    private int _viewPositionLoc;
    private int _fogColorLoc;
    private int _fogRangeLoc;
    private int _litLoc;
    private bool _lit;
    private bool _loaded;

    public Material Material => _material;

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPositionLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRangeLoc = Raylib.GetShaderLocation(_shader, "fogRange");
        _litLoc = Raylib.GetShaderLocation(_shader, "lit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _loaded = true;
    }

    /// <summary>Sets the frame's light and fog; the shapes after it are lit until told otherwise.</summary>
    public void Begin(in WorldLook look, Vector3 eye)
    {
        SetVec3(_lightDirectionLoc, look.LightDirection);
        SetVec3(_lightColorLoc, look.LightColor);
        SetVec3(_ambientLoc, look.Ambient);
        SetVec3(_viewPositionLoc, eye);
        SetVec3(_fogColorLoc, look.FogColor);
        Raylib.SetShaderValue(_shader, _fogRangeLoc, look.FogRange, ShaderUniformDataType.Vec2);

        // Sent every frame: a uniform starts at zero, which would draw the first frame unlit.
        _lit = true;
        Raylib.SetShaderValue(_shader, _litLoc, 1f, ShaderUniformDataType.Float);
    }

    /// <summary>Unlit shapes keep their flat colour; the uniform is only sent when it changes.</summary>
    public void SetLit(bool lit)
    {
        if (lit != _lit)
        {
            _lit = lit;
            Raylib.SetShaderValue(_shader, _litLoc, lit ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Draws a mesh in <paramref name="colour"/>; <paramref name="transform"/> is in the library's column order.</summary>
    public void Draw(Mesh mesh, Color colour, Matrix4x4 transform)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        Raylib.DrawMesh(mesh, _material, transform);
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        Raylib.UnloadMaterial(_material); // its shader and maps with it
        _loaded = false;
    }

    private void SetVec3(int location, Vector3 value) =>
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
}
