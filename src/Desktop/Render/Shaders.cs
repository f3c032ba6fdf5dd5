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
        """ + SunSpace + """
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
        #ifdef SUN_SHADOW
            fragLight = sunSpace(fragPos, fragNormal);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Ground and static scenery: lit and fogged per vertex, so the many pixels they cover cost
    /// little. With the sun's shadow a vertex also says what it loses in shade (fragSunLoss), and each
    /// pixel takes off as much of that as its shadow hides.</summary>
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
        """ + Grade + SunSpace + """
        #ifdef SUN_SHADOW
        out vec3 fragSunLoss;
        #endif
        void main()
        {
            fragPos = vertexPosition;
            vec3 n = normalize(vertexNormal);
            float diff = max(dot(n, -sunDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 sun = vertexColor.rgb * sunColor * diff;
            vec3 col = vertexColor.rgb * ambient + sun;
            float d = length(viewPos - vertexPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            f = f * f * (3.0 - 2.0 * f);
            fragColor = vec4(grade(mix(col, fogColor, f)), 1.0);
        #ifdef SUN_SHADOW
            fragLight = sunSpace(vertexPosition, n);
            fragSunLoss = (fragColor.rgb - grade(mix(col - sun, fogColor, f))) * fragLight.w;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A vertex-lit pixel: its colour less what the sun's shadow takes from it.</summary>
    const string VertexLitPixel = SunLookup + """
        in vec4 fragColor;
        #ifdef SUN_SHADOW
        in vec3 fragSunLoss;
        in vec4 fragLight;
        vec4 vertexLit() { return vec4(fragColor.rgb - fragSunLoss * (1.0 - sunAt(fragLight.xyz)), fragColor.a); }
        #else
        vec4 vertexLit() { return fragColor; }
        #endif
        """ + "\n";

    public const string VertexLitFragment = "#version 330\n" + VertexLitPixel + """
        out vec4 finalColor;
        void main() { finalColor = vertexLit(); }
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

    /// <summary>Static scenery's pixels: vertex-lit, looked through where the camera needs it.</summary>
    public const string SceneryFragment = "#version 330\n" + VertexLitPixel + """
        in vec3 fragPos;
        out vec4 finalColor;
        """ + SeeThroughGlsl + """
        void main() { seeThrough(fragPos); finalColor = vertexLit(); }
        """;

    /// <summary>The sun's depth pass draws no colour.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>A shader's source with the sun's shadow switched on.</summary>
    public static string WithSunShadow(string source)
    {
        int line = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return source[..line] + "#define SUN_SHADOW\n" + source[line..];
    }

    /// <summary>Where a surface point lies in the sun's depth picture (xyz), and how much of its shadow
    /// it gets (w): all of it near the player, none from the picture's reach on (shadowFade: the
    /// player's x and z, the reach, 1 / the width of the fade). Pushed off the surface along its normal,
    /// so a surface does not shade itself. The picture is an orthographic view, so this is exact when
    /// worked out per vertex and interpolated.</summary>
    const string SunSpace = "\n" + """
        #ifdef SUN_SHADOW
        uniform mat4 sunMap;
        uniform vec4 shadowFade;
        out vec4 fragLight;
        vec4 sunSpace(vec3 p, vec3 n)
        {
            vec3 m = (sunMap * vec4(p + normalize(n) * 0.08, 1.0)).xyz;
            float d = distance(p.xz, shadowFade.xy);
            return vec4(m.xy, m.z - 0.0004, clamp((shadowFade.z - d) * shadowFade.w, 0.0, 1.0));
        }
        #endif
        """ + "\n";

    /// <summary>How much sun reaches a point of the sun's depth picture (0 in shadow .. 1): the texture
    /// unit compares and blends the four nearest texels, which softens the edge.</summary>
    const string SunLookup = "\n" + """
        #ifdef SUN_SHADOW
        uniform sampler2DShadow texture1;
        float sunAt(vec3 m) { return texture(texture1, m); }
        #endif
        """ + "\n";

    /// <summary>A lit pixel's share of the sun.</summary>
    const string SunPixel = SunLookup + """
        #ifdef SUN_SHADOW
        in vec4 fragLight;
        float sunLight() { return 1.0 - fragLight.w * (1.0 - sunAt(fragLight.xyz)); }
        #else
        float sunLight() { return 1.0; }
        #endif
        """ + "\n";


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

    /// <summary>Sun (its share reaching the point: 1 in full sun), hemispheric ambient, gloss highlight,
    /// rim and fog for a lit surface point, graded.</summary>
    const string Lighting = Grade + """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec3 ambientAt(vec3 n) { return mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5); }
        float fogAt(vec3 pos)
        {
            float f = clamp((length(viewPos - pos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return f * f * (3.0 - 2.0 * f);
        }
        // The gloss highlight and rim of a unit normal n seen along the unit vector v.
        vec3 shine(vec3 n, vec3 v, float gloss, float sun)
        {
            vec3 h = normalize(v - sunDir);
            float highlight = pow(max(dot(n, h), 0.0), mix(6.0, 60.0, gloss)) * gloss * 0.9 * sun;
            float r = 1.0 - max(dot(n, v), 0.0);
            return sunColor * highlight + skyAmbient * (r * r * r * gloss * 0.35);
        }
        vec3 shade(vec3 base, vec3 normal, float gloss, vec3 pos, float sun)
        {
            vec3 n = normalize(normal);
            float diff = max(dot(n, -sunDir), 0.0) * sun;
            vec3 col = base * (ambientAt(n) + sunColor * diff) + shine(n, normalize(viewPos - pos), gloss, sun);
            return grade(mix(col, fogColor, fogAt(pos)));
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
        """ + SeeThroughGlsl + Lighting + SunPixel + """
        void main()
        {
            seeThrough(fragPos);
            vec3 base = fragColor.a < 0.5 ? fragColor.rgb * 1.275 * bodyColor : fragColor.rgb;
            finalColor = vec4(shade(base * colDiffuse.rgb, fragNormal, gloss, fragPos, sunLight()), colDiffuse.a);
        }
        """;

    /// <summary>A vertex of a body drawn instanced, posed from the pose texture: its world position and
    /// normal, its body's colour with gloss and its tint with opacity.</summary>
    const string Pose = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform sampler2D texture0;
        void pose(out vec3 wp, out vec3 n, out vec4 body, out vec4 tint)
        {
            int i = int(vertexTexCoord.x + 0.5) * 3;
            int row = gl_InstanceID;
            vec4 r0 = texelFetch(texture0, ivec2(i, row), 0);
            vec4 r1 = texelFetch(texture0, ivec2(i + 1, row), 0);
            vec4 r2 = texelFetch(texture0, ivec2(i + 2, row), 0);
            body = instanceTransform[0];
            tint = instanceTransform[1];
            vec4 p = vec4(vertexPosition, 1.0);
            // The last column is zero. Read in the position, it keeps the attribute in every program (the
            // depth pass reads no colour): raylib binds it whether a shader has it or not.
            wp = vec3(dot(r0, p), dot(r1, p), dot(r2, p)) + instanceTransform[3].xyz;
            n = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
        }
        """ + "\n";

    /// <summary>Every body of one model in one instanced draw. The pose texture holds a row per body:
    /// three texels per part (the rows of its affine world matrix). Each vertex names its part in
    /// texcoord x. The instance matrix carries the body colour with its gloss (first column) and the
    /// tint with its opacity (second).</summary>
    public const string InstancedVertex = "#version 330\n" + Pose + """
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec3 fragAmbient;
        out vec3 fragSunLit;
        out float fragFog;
        flat out vec4 fragBody;
        flat out vec4 fragTint;
        """ + SunSpace + Lighting + """
        void main()
        {
            vec3 wp;
            pose(wp, fragNormal, fragBody, fragTint);
            fragPos = wp;
            // The matt light and the fog change slowly over a smooth body: worked out per vertex, the
            // pixels keep only the highlight, the rim and the sun's shadow.
            vec3 n = normalize(fragNormal);
            vec3 base = (vertexColor.a < 0.5 ? vertexColor.rgb * 1.275 * fragBody.rgb : vertexColor.rgb) * fragTint.rgb;
            fragAmbient = base * ambientAt(n);
            fragSunLit = base * sunColor * max(dot(n, -sunDir), 0.0);
            fragFog = fogAt(wp);
        #ifdef SUN_SHADOW
            fragLight = sunSpace(wp, fragNormal);
        #endif
            gl_Position = mvp * vec4(wp, 1.0);
        }
        """;

    /// <summary>Bodies in the middle distance and far off, a few dozen pixels long: the same pose texture,
    /// lit per vertex (their pixels are many, their vertices few), and never inside the camera's
    /// see-through tube, which ends at the player.</summary>
    public const string InstancedFarVertex = "#version 330\n" + Pose + """
        out vec4 fragColor;
        """ + Lighting + SunSpace + """
        #ifdef SUN_SHADOW
        out vec3 fragSunLoss;
        #endif
        void main()
        {
            vec3 wp, n;
            vec4 body, tint;
            pose(wp, n, body, tint);
            vec3 base = vertexColor.a < 0.5 ? vertexColor.rgb * 1.275 * body.rgb : vertexColor.rgb;
            // A sharp highlight would flicker from vertex to vertex: a broad, dim one.
            fragColor = vec4(shade(base * tint.rgb, n, body.a * 0.4, wp, 1.0), tint.a);
        #ifdef SUN_SHADOW
            fragLight = sunSpace(wp, n);
            fragSunLoss = (fragColor.rgb - shade(base * tint.rgb, n, body.a * 0.4, wp, 0.0)) * fragLight.w;
        #endif
            gl_Position = mvp * vec4(wp, 1.0);
        }
        """;

    /// <summary>Smooth bodies, lit per pixel; only those in the camera's see-through tube pay for it.</summary>
    public const string InstancedFragment = "#version 330\n#define SEE_THROUGH\n" + InstancedPixels;

    public const string InstancedSolidFragment = "#version 330\n" + InstancedPixels;

    const string InstancedPixels = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec3 fragAmbient;
        in vec3 fragSunLit;
        in float fragFog;
        flat in vec4 fragBody;
        flat in vec4 fragTint;
        out vec4 finalColor;
        """ + SeeThroughGlsl + Lighting + SunPixel + """
        void main()
        {
        #ifdef SEE_THROUGH
            seeThrough(fragPos);
        #endif
            float sun = sunLight();
            vec3 col = fragAmbient + fragSunLit * sun + shine(normalize(fragNormal), normalize(viewPos - fragPos), fragBody.a, sun);
            finalColor = vec4(grade(mix(col, fogColor, fragFog)), fragTint.a);
        }
        """;
}
