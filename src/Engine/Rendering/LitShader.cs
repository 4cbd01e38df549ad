namespace Engine.Rendering;

/// <summary>Lambert diffuse from one directional light plus ambient; GLSL 330 so that Mesa's software GL runs it. The
/// surface can be cut to a radial fill. The instanced variant takes each object's model matrix as a vertex attribute and shades exactly like the plain one.</summary>
internal static class LitShader
{
    // What both vertex stages share: the mesh inputs, the outputs and the texture coordinates.
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 texTiling;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        vec2 tiledTexCoord()
        {
            vec2 uv = vertexTexCoord * texTiling.xy + texTiling.zw;
            // Our texture coordinates start at the bottom-left; image rows start at the top.
            return vec2(uv.x, 1.0 - uv.y);
        }

        """;

    public const string Vertex = VertexCommon + """
        uniform mat4 matNormal;
        void main()
        {
            fragTexCoord = tiledTexCoord();
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Vertex stage for instanced draws: "mvp" is view·projection only, "instanceTransform" the model.</summary>
    public const string InstancedVertex = VertexCommon + """
        in mat4 instanceTransform;
        void main()
        {
            fragTexCoord = tiledTexCoord();
            // The cofactor matrix is the inverse transpose times the determinant: the plain variant's normal directions
            // once normalised (turned back under a mirroring scale), without an inverse per vertex.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(cofactor * vertexNormal) * side;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float radialFill;
        out vec4 finalColor;
        void main()
        {
            if (radialFill < 1.0)
            {
                // A radial fill: the share of a turn, clockwise from the top of the picture around its centre.
                vec2 d = fragTexCoord - 0.5;
                if (fract(atan(d.x, -d.y) / 6.2831853) >= radialFill) discard;
            }
            vec4 texel = texture(texture0, fragTexCoord);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = ambient + lightColor * diffuse;
            finalColor = vec4(texel.rgb * colDiffuse.rgb * light, texel.a * colDiffuse.a);
        }
        """;

    // Software GL shades a pixel in full wherever a shader may discard (no early depth test) and samples even a 1x1
    // white texture: surfaces that need neither draw with these cut-down stages, to the same picture.

    /// <summary>The lit stage for a textured surface drawn whole (no radial fill, so no discard).</summary>
    public const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = ambient + lightColor * diffuse;
            finalColor = vec4(texel.rgb * colDiffuse.rgb * light, texel.a * colDiffuse.a);
        }
        """;

    /// <summary>The lit stage for an untextured surface drawn whole: the white texel it would sample is 1.</summary>
    public const string FlatFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = ambient + lightColor * diffuse;
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    /// <summary>The stage a surface draws with: a radial fill below 1 needs the full one, else a texture the textured
    /// one, else the flat one.</summary>
    public static LitSurface SurfaceFor(bool textured, float radialFill) =>
        radialFill < 1f ? LitSurface.RadialFill : textured ? LitSurface.Textured : LitSurface.Flat;

    public static string FragmentOf(LitSurface surface) => surface switch
    {
        LitSurface.Textured => TexturedFragment,
        LitSurface.Flat => FlatFragment,
        _ => Fragment,
    };
}
