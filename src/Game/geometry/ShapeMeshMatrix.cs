using System.Numerics;
using Engine.Core;

/// <summary>The matrix stack of <see cref="ShapeMesh"/>: each operation acts before the ones given earlier.</summary>
public partial class ShapeMesh
{
    const float DegToRad = 0.017453292f;

    public void ResetMatrix() => _matrix = _matrixDefault;

    /// <summary>Replaces the current matrix; it does not multiply.</summary>
    public void ApplyMatrix(Matrix4x4 matrix) => _matrix = matrix;

    public void PushMatrix() => _matrixStack.Push(_matrix);

    public void PopMatrix() => _matrix = _matrixStack.Pop();

    // Row-vector matrices: the operation applied first to a vertex stands on the left.
    void Apply(Matrix4x4 operation) => _matrix = operation * _matrix;

    public void Translate(float x, float y, float z = 0f) => Apply(Matrix4x4.CreateTranslation(x, y, z));
    public void TranslateX(float x) => Translate(x, 0f, 0f);
    public void TranslateY(float y) => Translate(0f, y, 0f);
    public void TranslateZ(float z) => Translate(0f, 0f, z);
    public void Scale(float scale) => Apply(Matrix4x4.CreateScale(scale));
    public void Scale(float scaleX, float scaleY, float scaleZ) => Apply(Matrix4x4.CreateScale(scaleX, scaleY, scaleZ));
    public void ScaleX(float scale) => Scale(scale, 1f, 1f);
    public void ScaleY(float scale) => Scale(1f, scale, 1f);
    public void ScaleZ(float scale) => Scale(1f, 1f, scale);
    public void Rotate(Quaternion rotation) => Apply(Matrix4x4.CreateFromQuaternion(rotation));
    public void RotateEuler(float rotateX, float rotateY, float rotateZ) => Rotate(Rotation.Euler(rotateX, rotateY, rotateZ));
    public void RotateEulerX(float rotateX) => Apply(Matrix4x4.CreateRotationX(rotateX * DegToRad));
    public void RotateEulerY(float rotateY) => Apply(Matrix4x4.CreateRotationY(rotateY * DegToRad));
    public void RotateEulerZ(float rotateZ) => Apply(Matrix4x4.CreateRotationZ(rotateZ * DegToRad));
}
