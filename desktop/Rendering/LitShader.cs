namespace Dornak.Desktop;

/// <summary>
/// The world's shaders: instanced, one directional light plus ambient, colour (times texture).
/// Each instance's colour rides in the bottom row of its model matrix (always 0 0 0 1 for a
/// placement), so a whole batch of differently coloured objects is one instanced draw.
/// Plain-coloured meshes light each flat face once in the vertex stage and pass one flat colour
/// on: software GL then sets up no interpolation and shades a pixel with a copy, which is most of
/// what a frame costs there. Textured meshes light per pixel.
/// </summary>
internal static class LitShader
{
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 lightDirection;   // the way the light travels, normalised
        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientColor;

        flat out vec4 fragColor;

        void main()
        {
            mat4 model = instanceTransform;
            vec4 base = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / s2));
            float lambert = max(dot(n, -lightDirection), 0.0);
            fragColor = vec4(min(base.rgb * (ambientColor + lightColor * lambert), vec3(1.0)), base.a);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            // Normals take the inverse transpose of the placement. A placement is a rotation times
            // an axis scale (a sheared child of a rotated, unevenly scaled parent is the rare
            // exception, shaded approximately), whose inverse transpose is the placement with each
            // axis divided by its squared length: cheaper than an inverse, and right for mirrors.
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / s2);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;   // the way the light travels, normalised
        uniform vec3 lightColor;       // colour times intensity
        uniform vec3 ambientColor;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float lambert = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * lambert);
            finalColor = vec4(min(lit, vec3(1.0)), base.a);
        }
        """;
}
