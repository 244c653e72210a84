using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnholm.Host;

/// <summary>
/// Instanced draws whose copies come out exactly as raylib's DrawMesh draws each one alone: every copy carries the
/// matrices DrawMesh would hand its shader (model-view-projection, model and normal matrix), worked out by the same
/// raylib functions in the same order, so the picture does not move by a rounding. raylib's own DrawMeshInstanced
/// takes one matrix a copy and multiplies the rest out in the shader, which shifts edge pixels. One vertex buffer
/// holds a frame's copies; it grows when a frame needs more and is freed with this object.
/// </summary>
internal sealed unsafe class InstancedDraws : IDisposable
{
    /// <summary>First vertex attribute location of the copies' matrices; three matrices take four locations each.</summary>
    public const int FirstLocation = 4;

    private const int FloatType = 0x1406; // GL_FLOAT
    private static readonly int Stride = sizeof(Instance);

    private Instance[] instances = new Instance[64];
    private int count;
    private uint buffer;
    private int bufferCapacity;
    private bool uploaded;

    /// <summary>Starts a frame's copies: each pass adds its groups, then <see cref="Upload"/>, then draws them.</summary>
    public void Clear()
    {
        count = 0;
        uploaded = false;
    }

    /// <summary>
    /// Adds the copies placed by <paramref name="transforms"/> (raylib matrices, as DrawMesh takes them) for the
    /// current camera; returns where they start, for <see cref="Draw"/>.
    /// </summary>
    public int Add(ReadOnlySpan<Matrix4x4> transforms)
    {
        if (uploaded) throw new InvalidOperationException("copies were added after the frame's copies were uploaded");
        var start = count;
        if (count + transforms.Length > instances.Length) Array.Resize(ref instances, Math.Max(instances.Length * 2, count + transforms.Length));
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        foreach (var model in transforms)
        {
            // As DrawMesh: model-view, then model-view-projection, and the normal matrix from the model's inverse.
            var modelView = Raymath.MatrixMultiply(model, view);
            instances[count++] = new Instance(
                Columns(Raymath.MatrixMultiply(modelView, projection)),
                Columns(model),
                Columns(Raymath.MatrixTranspose(Raymath.MatrixInvert(model))));
        }
        return start;
    }

    /// <summary>Hands the frame's copies to the graphics driver in one upload.</summary>
    public void Upload()
    {
        uploaded = true;
        if (count == 0) return;
        var bytes = count * Stride;
        fixed (Instance* data = instances)
        {
            if (buffer == 0 || bytes > bufferCapacity)
            {
                if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                bufferCapacity = Math.Max(bytes, instances.Length * Stride);
                buffer = Rlgl.LoadVertexBuffer(null, bufferCapacity, true);
            }
            Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
        }
    }

    /// <summary>
    /// Draws <paramref name="copies"/> copies of <paramref name="mesh"/>, from <paramref name="start"/>, with the
    /// material's shader, colour and albedo texture (the only map instanced surfaces use).
    /// </summary>
    public void Draw(in Mesh mesh, in Material material, int start, int copies)
    {
        if (copies <= 0 || !uploaded) return;
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        var colour = material.Maps[0].Color;
        var diffuse = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        var diffuseAt = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuseAt != -1) Rlgl.SetUniform(diffuseAt, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        var textureAt = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        var slot = 0;
        if (textureAt != -1)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(material.Maps[0].Texture.Id);
            Rlgl.SetUniform(textureAt, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (var m = 0; m < 3; m++)
        {
            for (var c = 0; c < 4; c++)
            {
                var location = (uint)(FirstLocation + m * 4 + c);
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttribute(location, 4, FloatType, false, Stride, start * Stride + (m * 16 + c * 4) * sizeof(float));
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, copies);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, copies);
        // The mesh's other draws (one at a time, without these attributes) must not read the copies' matrices.
        for (var location = FirstLocation; location < FirstLocation + 12; location++)
            Rlgl.DisableVertexAttribute((uint)location);

        if (textureAt != -1)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }

    // raylib's matrices lie in memory row by row of its m0, m4, m8, m12 naming; a shader's matrix attribute reads
    // columns, which is the transposed layout (what raylib's MatrixToFloatV gives).
    private static Matrix4x4 Columns(Matrix4x4 m) => Matrix4x4.Transpose(m);

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Instance(Matrix4x4 Mvp, Matrix4x4 Model, Matrix4x4 Normal);
}
