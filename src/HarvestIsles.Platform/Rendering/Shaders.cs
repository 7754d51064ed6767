namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// GLSL 330 sources. Lighting is done per vertex: meshes are flat-shaded (one normal per face), so
/// per-vertex lighting is exact and keeps the fragment work tiny, which matters under software GL.
/// </summary>
internal static class Shaders
{
    // What both lit vertex shaders share: the lit colour c, its alpha in base.a and the fog amount f * f.
    private const string LitVertexBody = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 flash;
        vec4 litColor(out float fogAmount)
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float ndl = max(dot(n, sunDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec4 base = vertexColor * colDiffuse;
            vec3 c = base.rgb * (ambient + sunColor * ndl);
            c = mix(c, flash.rgb, flash.a);
            float f = clamp((distance(wp.xyz, cameraPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fogAmount = f * f;
            return vec4(c, base.a);
        }

        """;

    /// <summary>Lit and fogged per corner, blended across the triangle: meshes whose corners differ in normal or colour.</summary>
    public const string LitVertex = LitVertexBody + """
        out vec4 fragColor;
        void main()
        {
            float fog;
            vec4 c = litColor(fog);
            fragColor = vec4(mix(c.rgb, fogColor, fog), c.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Flat faces indexed by position: the triangle's last corner carries its normal and colour, so the lit colour
    /// is passed flat from it, while the fog, which depends on the position alone, is blended as before.
    /// </summary>
    public const string LitFlatVertex = LitVertexBody + """
        flat out vec4 faceColor;
        out float fogAmount;
        void main()
        {
            faceColor = litColor(fogAmount);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        flat in vec4 faceColor;
        in float fogAmount;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(faceColor.rgb, fogColor, fogAmount), faceColor.a); }
        """;

    public const string ColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The sea: a flat grid lifted by a few travelling waves. Lighting comes from the analytic wave normal
    /// and is passed flat so the water looks faceted like the rest of the world. With the depth look on,
    /// the water brightens towards the shore circles and shows a moving foam line.
    /// </summary>
    public const string SeaVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float time;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 deepColor;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float waveHeight;
        uniform vec4 shores[16];
        uniform vec4 shoreShapes[16];
        uniform int shoreCount;
        flat out vec3 litColor;
        out float bandPhase;
        out float fogAmount;
        out float shoreDistance;
        out float drift;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec2 p = wp.xz;
            float h = 0.0; vec2 g = vec2(0.0);
            vec2 d1 = normalize(vec2(1.0, 0.6));  float k1 = 0.55; float s1 = sin(dot(d1, p) * k1 + time * 1.3);
            vec2 d2 = normalize(vec2(-0.7, 1.0)); float k2 = 0.85; float s2 = sin(dot(d2, p) * k2 + time * 1.7);
            vec2 d3 = normalize(vec2(0.2, -1.0)); float k3 = 1.6;  float s3 = sin(dot(d3, p) * k3 + time * 2.3);
            h = s1 * 0.5 + s2 * 0.32 + s3 * 0.18;
            g = d1 * k1 * 0.5 * cos(dot(d1, p) * k1 + time * 1.3)
              + d2 * k2 * 0.32 * cos(dot(d2, p) * k2 + time * 1.7)
              + d3 * k3 * 0.18 * cos(dot(d3, p) * k3 + time * 2.3);
            wp.y += h * waveHeight;
            vec3 n = normalize(vec3(-g.x * waveHeight, 1.0, -g.y * waveHeight));
            float ndl = max(dot(n, sunDir), 0.0);
            vec3 v = normalize(cameraPos - wp.xyz);
            float spec = pow(max(dot(reflect(-sunDir, n), v), 0.0), 24.0);
            litColor = deepColor * (skyColor * 0.5 + sunColor * ndl * 0.7) + sunColor * spec * 0.45;
            // The foam band's phase along the water: a straight function of the position, so blending it from the
            // corners is the same as working it out at each pixel, for one varying instead of three.
            bandPhase = wp.x * 0.7 + wp.z * 0.5;
            // Distance to the nearest waterline: the island's wavy grass edge (the same sum of sines as
            // Shoreline.Outline) pushed out by the beach. It changes almost linearly over a cell, so the
            // fragments interpolate it instead of looping over the shores themselves.
            float sd = 1000.0;
            for (int i = 0; i < shoreCount; i++)
            {
                vec2 radii = shores[i].zw;
                vec2 q = (wp.xz - shores[i].xy) / radii;
                float len = length(q);
                float a = atan(q.y, q.x);
                float seed = shoreShapes[i].y;
                float o = 1.0 + 0.045 * sin(a * 3.0 + seed) + 0.03 * sin(a * 5.0 + seed * 1.7) + 0.02 * sin(a * 9.0 + seed * 0.3);
                float along = length(radii * (q / max(len, 1e-4)));
                sd = min(sd, (len - o) * along - shoreShapes[i].x);
            }
            shoreDistance = sd;
            // Broad, slowly drifting patches of deeper and lighter water, so open sea is not one flat colour. Tens
            // of cells across, they are as smooth blended from the corners as worked out at each pixel.
            drift = sin(wp.x * 0.11 + time * 0.17) * sin(wp.z * 0.09 - time * 0.13);
            float f = clamp((distance(wp.xyz, cameraPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fogAmount = f * f;
            gl_Position = mvp * vec4(vertexPosition.x, vertexPosition.y + h * waveHeight, vertexPosition.z, 1.0);
        }
        """;

    public const string SeaFragment = """
        #version 330
        flat in vec3 litColor;
        in float bandPhase;
        in float fogAmount;
        in float shoreDistance;
        in float drift;
        uniform vec3 shallowColor;
        uniform vec3 foamColor;
        uniform vec3 fogColor;
        uniform int depthOn;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec3 c = litColor * (0.95 + 0.07 * drift);
            if (depthOn != 0)
            {
                float d = shoreDistance;
                float shallow = 1.0 - smoothstep(0.0, 3.5, d);
                c = mix(c, shallowColor * (0.75 + 0.2 * litColor.g / max(shallowColor.g, 0.01)), shallow * 0.75);
                float band = 0.55 + 0.25 * sin(time * 1.6 + bandPhase);
                float foam = 1.0 - smoothstep(band - 0.25, band, d);
                float ring = smoothstep(band + 0.35, band + 0.6, d) * (1.0 - smoothstep(band + 0.6, band + 0.95, d));
                c = mix(c, foamColor, clamp(foam + ring * 0.4, 0.0, 1.0) * 0.75);
            }
            finalColor = vec4(mix(c, fogColor, fogAmount), 1.0);
        }
        """;
}
