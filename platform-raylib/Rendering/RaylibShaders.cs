/*
 * Holds shader source text that calling code compiles on the GPU at run time. SceneDrawPass links
 * LitVertex with LitFragment for meshes, and ScreenVertex with BlurFragment for the blur. A vertex
 * stage hands values to its fragment stage by matching out and in names, so the two must be
 * renamed together. Uniforms such as lightDir, fogRange, unlit and direction are looked up from C#
 * by string, and a name that no longer matches fails quietly: its location becomes -1 and the
 * value is not set. Raylib itself fills mvp, matModel, matNormal, texture0 and colDiffuse by their
 * names.
 */
namespace Stoneleaf.Platform.Raylib.Rendering;

/// <summary>The GLSL sources of the backend's shaders (desktop GL 3.3).</summary>
internal static class RaylibShaders
{
    /// <summary>
    /// Position and normal are passed on in world space, because the fragment stage compares them
    /// with a world-space light direction and view position. The normal is extended with w = 0, so
    /// translation in the matrix cannot shift it, and is normalised again because scaling changes
    /// its length.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus: a face turned away gets ndl 0 and
    /// keeps just the ambient part. unlit is 0 or 1 and picks the result through mix; fog still
    /// applies to unlit surfaces. With fogRange (20, 60), a point 30 away gets (30 - 20) / 40 =
    /// 0.25 fog, and the max with 0.001 avoids dividing by zero when both ends are equal. Fog
    /// leaves the alpha alone.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 lit = mix(base.rgb * (ambient + lightColor * ndl), base.rgb, unlit);
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>The plain textured-quad vertex stage (as Raylib's own), for the screen effects.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// World text from a distance-field font: the face where the field passes 0.5, the outline out to <c>outlineEdge</c>,
    /// both edges anti-aliased over the field's own screen-space rate, so that text is smooth at every size.
    /// </summary>
    public const string SdfTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        uniform float outlineEdge;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d) * 0.7, 0.0001);
            float fill = smoothstep(0.5 - w, 0.5 + w, d);
            float outer = smoothstep(outlineEdge - w, outlineEdge + w, d);
            vec4 face = fragColor * colDiffuse;
            float alpha = mix(outlineColor.a * outer, face.a, fill);
            if (alpha <= 0.004) discard;
            finalColor = vec4(mix(outlineColor.rgb, face.rgb, fill), alpha);
        }
        """;

    /// <summary>A one-dimensional Gaussian blur along <c>direction</c> (a texel step scaled by the radius).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = vec4(0.0);
            float total = 0.0;
            for (int i = -8; i <= 8; i++)
            {
                float w = exp(-float(i * i) / 32.0);
                sum += texture(texture0, fragTexCoord + direction * float(i)) * w;
                total += w;
            }
            // Opaque out: the 3D view covers the frame, whatever alpha the blended billboards left in the target.
            finalColor = vec4(((sum / total) * colDiffuse * fragColor).rgb, 1.0);
        }
        """;
}
