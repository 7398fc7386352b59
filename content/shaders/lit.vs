#version 330

// Lit shader, vertex stage. The host inserts "#define INSTANCED" after the version line for the
// instanced variant, where each instance's model matrix arrives as a vertex attribute.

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

out vec3 fragPosition;
out vec3 fragLocal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    gl_Position = mvp * model * vec4(vertexPosition, 1.0);
#else
    mat4 model = matModel;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragPosition = vec3(model * vec4(vertexPosition, 1.0));
    fragLocal = vertexPosition;
    // Inverse-transpose keeps normals right under non-uniform scale.
    fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
    fragTexCoord = vertexTexCoord * texScale + texOffset;
    fragColor = vertexColor;
}
