using Tarnholm.Game.Meshes;
using Tarnholm.Platform.Rendering.Meshes;
using Tarnholm.Game;
using Tarnholm.Host.Shaders;
using Tarnholm.Platform.Rendering;

namespace Tarnholm.Host;

/// <summary>
/// Everything the 3D renderer makes on the processor before it can upload: the named meshes and the generated
/// textures. None of it needs the window, so it is built on a worker while the window opens.
/// </summary>
internal sealed class RendererAssets
{
    public required IReadOnlyDictionary<string, MeshData> Meshes { get; init; }

    /// <summary>The pieces as drawn into the shadow map, by the names of their models (<see cref="MeshNames.Pieces"/>).</summary>
    public required IReadOnlyDictionary<string, MeshData> ShadowCasters { get; init; }
    public required MeshData BeamStrip { get; init; }
    public required TexturePixels Blob { get; init; }
    public required TexturePixels Beam { get; init; }
    public required TexturePixels Noise { get; init; }
    public required TexturePixels Wood { get; init; }

    public static RendererAssets Build() => new()
    {
        Meshes = NamedMeshes.Build(),
        ShadowCasters = ShadowCasterMeshes(),
        BeamStrip = BoardMeshes.BeamStrip(),
        Blob = ProceduralTextures.BlobShadow(64),
        Beam = ProceduralTextures.BeamCore(),
        Noise = ProceduralTextures.SeamlessNoise(128, 64),
        Wood = ProceduralTextures.WoodGrain(),
    };

    /// <summary>
    /// Texels one mesh unit of a piece covers in the pieces' shadow map: its 1024 texels span the light's view of the
    /// board, about 27 world units across.
    /// </summary>
    internal const float ShadowTexelsPerUnit = Renderer3D.ShadowMapSize / 27f * Tuning.Board.PieceLocalScale;

    // A shadow's edge is softened over a texel and a half by its four taps: a caster's outline two texels inside the
    // round one falls within that blur.
    private const float ShadowOutlineTexels = 2f;

    private static Dictionary<string, MeshData> ShadowCasterMeshes()
    {
        var casters = new Dictionary<string, MeshData>(StringComparer.Ordinal);
        for (var k = 0; k < MeshNames.Pieces.Length; k++)
            casters[MeshNames.Pieces[k]] = PieceMeshes.ForKind(k, ShadowTexelsPerUnit / ShadowOutlineTexels);
        return casters;
    }

    /// <summary>Starts <see cref="Build"/> on the thread pool; take the result once the window is open.</summary>
    public static Pending BuildInBackground() => new();

    /// <summary>A build under way on a worker.</summary>
    public sealed class Pending
    {
        // Far longer than the build ever takes (a tenth of a second); only a hung worker reaches it.
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
        private readonly Task task;
        private RendererAssets? built;

        internal Pending() => task = Task.Run(() => built = Build());

        /// <summary>The assets, waiting for the worker if it is not done; its failure is thrown here as it was.</summary>
        public RendererAssets Take()
        {
            try
            {
                if (!task.Wait(Patience)) throw new TimeoutException("building the renderer's meshes and textures did not finish");
            }
            catch (AggregateException ex) when (ex.InnerExceptions.Count == 1)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerExceptions[0]);
            }
            return built!;
        }
    }
}
