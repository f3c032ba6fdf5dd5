namespace AntColony.Desktop.Render;

/// <summary>The lit shader: sun (diffuse and a gloss highlight), hemispheric ambient from sky and ground,
/// a rim light on glossy surfaces and distance fog. Vertices whose colour alpha is 0 take the look's body
/// colour times their own grey.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Ground and static scenery: lit and fogged per vertex, so the many pixels they cover cost
    /// little.</summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        out vec3 fragPos;
        """ + Grade + """
        void main()
        {
            fragPos = vertexPosition;
            vec3 n = normalize(vertexNormal);
            float diff = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 col = vertexColor.rgb * (ambient + sunColor * diff);
            float d = length(viewPos - vertexPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(grade(mix(col, fogColor, f * f * (3.0 - 2.0 * f))), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>The camera's see-through tube (SeeThrough in the engine layer, the same formula): surfaces
    /// inside it are thinned out with an ordered dither, down to a ghost in its core.</summary>
    const string SeeThroughGlsl = """
        uniform vec3 seeFrom;
        uniform vec3 seeTo;
        uniform vec2 seeRadius;
        uniform vec4 seeKeep;
        float seeOpacity(vec3 p)
        {
            if (distance(p, seeKeep.xyz) < seeKeep.w) return 1.0;
            vec3 d = seeTo - seeFrom;
            float len2 = dot(d, d);
            if (seeRadius.x <= 0.0 || len2 < 1e-6) return 1.0;
            float t = dot(p - seeFrom, d) / len2;
            if (t < 0.0 || t > 1.0) return 1.0;
            float r = mix(seeRadius.x, seeRadius.y, t);
            float x = clamp((length(p - (seeFrom + d * t)) - r * 0.55) / (r * 0.45), 0.0, 1.0);
            return 0.12 + 0.88 * x * x * (3.0 - 2.0 * x);
        }
        void seeThrough(vec3 p)
        {
            float o = seeOpacity(p);
            if (o >= 1.0) return;
            ivec2 c = ivec2(gl_FragCoord.xy) & 3;
            int i = c.x + c.y * 4;
            const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            if (o * 16.0 <= bayer[i] + 0.5) discard;
        }
        """;

    /// <summary>Static scenery's pixels: the vertex colour, looked through where the camera needs it.</summary>
    public const string SceneryFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPos;
        out vec4 finalColor;
        """ + SeeThroughGlsl + """
        void main() { seeThrough(fragPos); finalColor = fragColor; }
        """;


    /// <summary>The level's colour grade: a tint, then saturation and contrast about mid grey (the same
    /// formula as SceneRenderer.Grade, which grades the sky).</summary>
    const string Grade = """
        uniform vec3 gradeTint;
        uniform vec2 gradeLevels;
        vec3 grade(vec3 c)
        {
            c *= gradeTint;
            c = mix(vec3(dot(c, vec3(0.299, 0.587, 0.114))), c, gradeLevels.x);
            return clamp((c - 0.5) * gradeLevels.y + 0.5, 0.0, 1.0);
        }
        """;

    /// <summary>Sun, hemispheric ambient, gloss highlight, rim and fog for a lit surface point, graded.</summary>
    const string Lighting = Grade + """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec3 shade(vec3 base, vec3 normal, float gloss, vec3 pos)
        {
            vec3 n = normalize(normal);
            vec3 l = -sunDir;
            vec3 v = normalize(viewPos - pos);
            float diff = max(dot(n, l), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), mix(6.0, 60.0, gloss)) * gloss * 0.9;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * gloss * 0.35;
            vec3 col = base * (ambient + sunColor * diff) + sunColor * highlight + skyAmbient * rim;
            float d = length(viewPos - pos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return grade(mix(col, fogColor, f * f * (3.0 - 2.0 * f)));
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 bodyColor;
        uniform float gloss;
        out vec4 finalColor;
        """ + SeeThroughGlsl + Lighting + """
        void main()
        {
            seeThrough(fragPos);
            vec3 base = fragColor.a < 0.5 ? fragColor.rgb * 1.275 * bodyColor : fragColor.rgb;
            finalColor = vec4(shade(base * colDiffuse.rgb, fragNormal, gloss, fragPos), colDiffuse.a);
        }
        """;

    /// <summary>Every body of one model in one instanced draw. The pose texture holds a row per body:
    /// three texels per part (the rows of its affine world matrix), then the body colour with its gloss
    /// and the tint with its opacity. Each vertex names its part in texcoord x. The instance transform is
    /// the identity; the shader must read it, as raylib binds its attribute whether the shader has one or not.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform sampler2D texture0;
        uniform int partCount;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragBody;
        flat out vec4 fragTint;
        void main()
        {
            int i = int(vertexTexCoord.x + 0.5) * 3;
            int row = gl_InstanceID;
            vec4 r0 = texelFetch(texture0, ivec2(i, row), 0);
            vec4 r1 = texelFetch(texture0, ivec2(i + 1, row), 0);
            vec4 r2 = texelFetch(texture0, ivec2(i + 2, row), 0);
            fragBody = texelFetch(texture0, ivec2(partCount * 3, row), 0);
            fragTint = texelFetch(texture0, ivec2(partCount * 3 + 1, row), 0);
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 wp = (instanceTransform * vec4(dot(r0, p), dot(r1, p), dot(r2, p), 1.0)).xyz;
            fragPos = wp;
            fragNormal = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(wp, 1.0);
        }
        """;

    /// <summary>Bodies in the middle distance and far off, a few dozen pixels long: the same pose texture,
    /// lit per vertex (their pixels are many, their vertices few), and never inside the camera's
    /// see-through tube, which ends at the player.</summary>
    public const string InstancedFarVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform sampler2D texture0;
        uniform int partCount;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            int i = int(vertexTexCoord.x + 0.5) * 3;
            int row = gl_InstanceID;
            vec4 r0 = texelFetch(texture0, ivec2(i, row), 0);
            vec4 r1 = texelFetch(texture0, ivec2(i + 1, row), 0);
            vec4 r2 = texelFetch(texture0, ivec2(i + 2, row), 0);
            vec4 body = texelFetch(texture0, ivec2(partCount * 3, row), 0);
            vec4 tint = texelFetch(texture0, ivec2(partCount * 3 + 1, row), 0);
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 wp = (instanceTransform * vec4(dot(r0, p), dot(r1, p), dot(r2, p), 1.0)).xyz;
            vec3 n = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
            vec3 base = vertexColor.a < 0.5 ? vertexColor.rgb * 1.275 * body.rgb : vertexColor.rgb;
            // A sharp highlight would flicker from vertex to vertex: a broad, dim one.
            fragColor = vec4(shade(base * tint.rgb, n, body.a * 0.4, wp), tint.a);
            gl_Position = mvp * vec4(wp, 1.0);
        }
        """;

    public const string InstancedFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragBody;
        flat in vec4 fragTint;
        out vec4 finalColor;
        """ + SeeThroughGlsl + Lighting + """
        void main()
        {
            seeThrough(fragPos);
            vec3 base = fragColor.a < 0.5 ? fragColor.rgb * 1.275 * fragBody.rgb : fragColor.rgb;
            finalColor = vec4(shade(base * fragTint.rgb, fragNormal, fragBody.a, fragPos), fragTint.a);
        }
        """;
}
