using System.Numerics;
using Raylib_cs;

namespace Bench.Render;

/// <summary>What the raw scenes do alike: upload the measured geometry, begin the shadow pass.</summary>
static class RaylibDrawing
{
    /// <summary>The engine mesh's own vertices, normals and triangles, on the GPU.</summary>
    public static Raylib_cs.Mesh Upload(Engine.Rendering.Mesh source)
    {
        var triangles = source.Triangles;
        var mesh = new Raylib_cs.Mesh(source.VertexCount, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        source.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Depth from the sun into the shadow map's framebuffer; the caller draws the casters and ends it.</summary>
    public static void BeginShadowPass(uint framebuffer, int size, Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }
}
