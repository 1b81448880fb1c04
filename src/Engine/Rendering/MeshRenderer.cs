/*
 * Turns an indexed triangle mesh held in local space into one draw command in world space. Both
 * WorldBox and Emit read the current Mesh and the object's matrix when called, so replacing the
 * mesh or moving the object needs no further call. Without a mesh or vertices there is neither a
 * box nor a command.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangles with UVs in an object's local space (cut pieces of sprites, for instance).</summary>
public sealed class Mesh
{
    public Vector2[] Vertices { get; set; } = [];

    /// <summary>UVs with the origin at the texture's top-left.</summary>
    public Vector2[] Uvs { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    public Color[]? Colors { get; set; }
}

/// <summary>Draws a mesh with a texture and a tint.</summary>
public sealed class MeshRenderer : Renderer, Tweening.IColorTarget
{
    public Mesh? Mesh { get; set; }

    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public MaskInteraction MaskInteraction { get; set; }

    private protected override Bounds? WorldBox()
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Vertices.Length == 0) return null;
        var world = Transform.LocalToWorldMatrix;
        var box = Bounds.At(ToWorld(world, mesh.Vertices[0]));
        // Every vertex counts, even one no triangle uses, so a mesh with vertices but no triangles
        // still has bounds though Emit draws nothing.
        foreach (var vertex in mesh.Vertices) box = box.Encapsulate(ToWorld(world, vertex));
        return box;
    }

    internal override void Emit(DrawList list)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Vertices.Length == 0 || mesh.Triangles.Length == 0) return;
        var world = Transform.LocalToWorldMatrix;
        // Positions go into a new array, leaving the mesh in local space for the next frame. Uvs,
        // Colors and Triangles are handed over as the mesh's own arrays, so editing them before
        // the frame is drawn changes that draw too.
        var vertices = new Vector2[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = ToWorld(world, mesh.Vertices[i]);
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Triangles,
            Mask = MaskInteraction,
            Texture = Texture,
            Color = Color,
            Vertices = vertices,
            Uvs = mesh.Uvs,
            Colors = mesh.Colors,
            Indices = mesh.Triangles,
            VertexCount = vertices.Length,
            IndexCount = mesh.Triangles.Length,
        });
    }
}
