using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace App.Rendering;

/// <summary>
/// The unit shapes every mesh renderer is drawn with, generated once on the graphics device. Each is one unit across
/// and centred on its origin once its base placement is applied, so an object's own scale gives its size.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly (Mesh Mesh, Matrix4x4 Base)[] _meshes = new (Mesh, Matrix4x4)[Enum.GetValues<PrimitiveMesh>().Length];
    private bool _loaded;

    /// <summary>Half the size of the box that holds a unit shape: a flat plane has no height.</summary>
    public static Vector3 HalfExtents(PrimitiveMesh mesh) =>
        mesh == PrimitiveMesh.Plane ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(0.5f);

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        // Capsules have no mesh of their own: they are drawn as a cylinder between two spheres.
        _meshes[(int)PrimitiveMesh.Cube] = (Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        _meshes[(int)PrimitiveMesh.Sphere] = (Raylib.GenMeshSphere(0.5f, 14, 20), Matrix4x4.Identity);
        _meshes[(int)PrimitiveMesh.HemiSphere] = (Raylib.GenMeshHemiSphere(0.5f, 10, 20), Matrix4x4.Identity);
        _meshes[(int)PrimitiveMesh.Cylinder] = (Raylib.GenMeshCylinder(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        _meshes[(int)PrimitiveMesh.Cone] = (Raylib.GenMeshCone(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        _meshes[(int)PrimitiveMesh.Plane] = (Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        _loaded = true;
    }

    public Mesh this[PrimitiveMesh mesh] => _meshes[(int)mesh].Mesh;

    /// <summary>What centres the generated shape on its origin.</summary>
    public Matrix4x4 Base(PrimitiveMesh mesh) => _meshes[(int)mesh].Base;

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        foreach ((Mesh mesh, _) in _meshes)
        {
            if (mesh.VertexCount > 0)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        _loaded = false;
    }
}
