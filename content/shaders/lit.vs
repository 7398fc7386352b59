#version 330

// Lit shader, vertex stage. The host inserts "#define INSTANCED" after the version line for the
// instanced variant, where each instance's model matrix arrives as a vertex attribute, carrying the
// instance's tint and dissolve in its last row (see below).

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

#ifdef INSTANCED
in mat4 instanceTransform;
#else
uniform mat4 matModel;
#endif

uniform mat4 mvp;
uniform vec2 texOffset;
uniform vec2 texScale;
uniform vec4 colDiffuse;
uniform float dissolve;        // 0 keeps everything, 1 discards everything; below 0 switches it off

out vec3 fragPosition;
out vec3 fragLocal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
flat out vec4 fragTint;
flat out float fragDissolve;

void main()
{
#ifdef INSTANCED
    // An affine transform's last row is (0, 0, 0, 1); the host puts the instance's tint there (rgb) and its
    // dissolve plus 2 (so "off", -1, leaves the 1), and the row is restored before the matrix is used.
    mat4 model = instanceTransform;
    fragTint = vec4(model[0][3], model[1][3], model[2][3], 1.0) * colDiffuse;
    fragDissolve = model[3][3] - 2.0;
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    gl_Position = mvp * model * vec4(vertexPosition, 1.0);
#else
    mat4 model = matModel;
    fragTint = colDiffuse;
    fragDissolve = dissolve;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragPosition = vec3(model * vec4(vertexPosition, 1.0));
    fragLocal = vertexPosition;
    // The cofactor matrix is the inverse-transpose up to a scale: normals stay right under non-uniform
    // scale, without a matrix inverse per vertex.
    mat3 m = mat3(model);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    fragNormal = normalize(cofactor * vertexNormal);
    fragTexCoord = vertexTexCoord * texScale + texOffset;
    fragColor = vertexColor;
}
