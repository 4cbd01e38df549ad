using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Where the render module, <see cref="Draw2D"/> and <see cref="Draw3D"/> send their work: the raylib window
/// (<see cref="RaylibDrawBackend"/>) or a window without a display (<see cref="HeadlessDrawBackend"/>). One per
/// render module and window; main thread. Matrices are in raylib's form (<see cref="Mirror.ToRaylib"/>), points in
/// our world axes unless a member says otherwise.
/// </summary>
internal interface IDrawBackend : IDisposable
{
    /// <summary>The device's name as the host's device facts report it.</summary>
    string DeviceName { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Mesh draw calls issued since the counter was last reset (an instanced call counts once).</summary>
    int DrawCalls { get; set; }

    /// <summary>Mesh triangles drawn since the counter was last reset.</summary>
    int Triangles { get; set; }

    /// <summary>Seconds of game time of the frame being drawn (scrolls textures with a "_Velocity").</summary>
    float Time { set; }

    /// <summary>Whether surfaces draw with the lit stage their kind needs (see <see cref="RenderModule.SurfaceStages"/>).</summary>
    bool SurfaceStages { set; }

    /// <summary>True when objects sharing a mesh and a material can be drawn in one instanced call.</summary>
    bool CanInstance { get; }

    void BeginFrame(Color background);

    /// <summary>Ends the frame: saves it as a PNG at <paramref name="screenshotPath"/> first when not null, and frees
    /// what destroyed textures held.</summary>
    void EndFrame(string? screenshotPath);

    /// <summary>Starts the 3D pass seen by <paramref name="camera"/>.</summary>
    void Begin3D(Camera camera);

    void End3D();

    /// <summary>Between these, what is drawn blends over what is behind it and writes no depth.</summary>
    void BeginSeeThrough();

    void EndSeeThrough();

    /// <summary>The light of the next mesh draws; <paramref name="raylibDirection"/> in raylib's axes.</summary>
    void SetLight(Vector3 raylibDirection, Vector3 color, Vector3 ambient);

    /// <summary>Draws a mesh lit, with <paramref name="material"/> (null: white).</summary>
    void DrawMesh(Mesh mesh, Material? material, in Matrix4x4 raylibMatrix);

    /// <summary>Draws copies of one mesh with one material: one instanced call when <paramref name="instancing"/>
    /// (and the group is large enough), else one call per copy.</summary>
    void DrawGroup(Mesh mesh, Material? material, bool colorOnly, ReadOnlySpan<Matrix4x4> raylibMatrices, bool instancing);

    void Rect(Rect rect, Color color);
    void Circle(Vector2 center, float radius, Color color);
    void Texture(Texture2D texture, Rect source, Rect dest, Color tint);
    void Text(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color);
    void Glyph(Font font, int codepoint, Vector2 position, float size, Color color);
    void RoundedRect(Rect rect, float roundness, Color color);
    void Ring(Vector2 center, float innerRadius, float outerRadius, Color color);
    void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, Color color);
    void BeginClip(Rect rect);
    void EndClip();

    void Line3D(Vector3 from, Vector3 to, Color color);
    void Quad(Texture2D? texture, Vector3 center, Vector3 halfRight, Vector3 halfUp, Color tint);
}
