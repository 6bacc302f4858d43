namespace Kestrin.Chess.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene shaders. Lighting is computed in world space.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The lit vertex program for one kind of surface: the picture coordinates only for a textured one, the
    /// light-space position only for a shadowed one (what a software renderer interpolates per pixel).
    /// </summary>
    public static string LitVertex(bool textured, bool shadows) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (shadows ? "#define SHADOWS\n" : "") + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 u_lightVP;
        uniform vec2 u_texScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragUV;
        #endif
        #ifdef SHADOWS
        // The shadow map's texture coordinates and depth: the light's projection is orthographic, so they
        // interpolate without a divide.
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
        #ifdef TEXTURED
            // Scene UVs put v = 0 at the bottom of a picture; pictures are uploaded top row first.
            fragUV = vec2(vertexTexCoord.x * u_texScale.x, 1.0 - vertexTexCoord.y * u_texScale.y);
        #endif
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
        #ifdef SHADOWS
            fragLight = (u_lightVP * world).xyz;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit fragment shader for one kind of surface. Each kind is its own program: a software renderer
    /// runs both sides of every branch, so a surface pays only for the features it has (an untextured one
    /// skips the picture fetch).
    /// </summary>
    public static string LitFragment(bool unlit, bool textured, bool shadows, int shadowTaps, bool reflective, int mirrorTaps)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if (unlit) defines.Append("#define UNLIT\n");
        if (textured) defines.Append("#define TEXTURED\n");
        if (shadows) defines.Append("#define SHADOWS\n#define SHADOW_TAPS ").Append(Math.Clamp(shadowTaps, 1, 8)).Append('\n');
        if (reflective) defines.Append("#define REFLECTIVE\n#define MIRROR_TAPS ").Append(mirrorTaps >= 4 ? 4 : 1).Append('\n');
        return defines + LitFragmentBody;
    }

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragUV;
        #endif
        #ifdef SHADOWS
        in vec3 fragLight;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2DShadow texture2;
        uniform vec4 u_color;
        // x smoothness, y contour (below 0 darkened edges, above 0 a rim light), z shininess, w specular
        // strength times the highlight's normalisation
        // (per material, so no pixel works them out again)
        uniform vec4 u_params;
        // the direction the key light travels, normalised
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_camPos;
        // y texel size, z depth bias
        uniform vec4 u_shadow;
        // w reflection strength
        uniform vec4 u_screen;
        // the mirror picture covers part of the screen: picture coordinates = window pixel * xy + zw (the
        // window's size and a half turn of the frame folded in)
        uniform vec4 u_mirror;
        out vec4 finalColor;

        #ifdef SHADOWS
        // Filtered comparison taps in texels: a diagonal pair, the other diagonal, then four more further out.
        const vec2 taps[8] = vec2[](
            vec2(-0.7, -0.7), vec2(0.7, 0.7), vec2(0.7, -0.7), vec2(-0.7, 0.7),
            vec2(-1.6, 0.0), vec2(1.6, 0.0), vec2(0.0, -1.6), vec2(0.0, 1.6));

        float lightVisibility(vec3 n, vec3 l)
        {
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, l), 0.0, 1.0);
            float depth = p.z - u_shadow.z * (1.0 + 3.0 * slope);
        #if SHADOW_TAPS == 1
            float lit = texture(texture2, vec3(p.xy, depth));
        #else
            float lit = 0.0;
            for (int i = 0; i < SHADOW_TAPS; i++) lit += texture(texture2, vec3(p.xy + taps[i] * u_shadow.y, depth));
            lit /= float(SHADOW_TAPS);
        #endif
            // Shadows fade out towards the map's edge instead of ending on a hard line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, clamp(min(edge.x, edge.y) * 14.0, 0.0, 1.0));
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragUV) * u_color * fragColor;
        #else
            vec4 albedo = u_color * fragColor;
        #endif
        #ifdef UNLIT
            finalColor = albedo;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -u_lightDir;
            vec3 v = normalize(u_camPos - fragPos);
            float ndl = max(dot(n, l), 0.0);
        #ifdef SHADOWS
            float vis = ndl > 0.0 ? lightVisibility(n, l) : 1.0;
        #else
            float vis = 1.0;
        #endif
            // Sky above, floor bounce below: the ambient term keeps shaded sides readable.
            vec3 ambient = u_ambient * (0.8 + 0.35 * n.y);
            vec3 diffuse = u_lightColor * ndl * vis;
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), u_params.z);
            float rim = 1.0 - max(dot(n, v), 0.0);
            float rim2 = rim * rim;
            float fresnel = 0.04 + 0.96 * rim2 * rim2 * rim;
            vec3 specular = u_lightColor * (u_params.w * spec * vis * ndl);
            vec3 colour = albedo.rgb * (ambient + diffuse) + specular;
            colour += albedo.rgb * u_ambient * (fresnel * u_params.x * 0.5);
            // The contour: a light piece gets a dark outline, a dark one a rim of light, so each stays apart
            // from a square of its own shade.
            float edge = rim2 * rim;
            colour *= 1.0 - max(-u_params.y, 0.0) * edge;
            colour += vec3(max(u_params.y, 0.0) * edge * 0.6);
        #ifdef REFLECTIVE
            vec2 sp = gl_FragCoord.xy * u_mirror.xy + u_mirror.zw;
        #if MIRROR_TAPS == 4
            // Four taps about a texel apart: the small mirror picture loses its stair-stepped edges and
            // reads as a polished, slightly diffuse surface.
            vec2 d = 0.7 / vec2(textureSize(texture1, 0));
            vec3 reflection = 0.25 * (texture(texture1, sp + d).rgb + texture(texture1, sp - d).rgb
                + texture(texture1, sp + vec2(d.x, -d.y)).rgb + texture(texture1, sp + vec2(-d.x, d.y)).rgb);
        #else
            vec3 reflection = texture(texture1, sp).rgb;
        #endif
            colour = mix(colour, reflection, u_screen.w) + specular * 0.5 * u_screen.w;
        #endif
            finalColor = vec4(colour, albedo.a);
        #endif
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
