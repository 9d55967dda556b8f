namespace Engine.Desktop.Rendering;

/// <summary>
/// What the renderer's mesh copies cost the GPU: the pieces held now and their bytes, and the uploads made so far
/// (pieces, bytes, time on the drawing thread), so a spawn's cost and the memory a crowd takes can be read off.
/// </summary>
public readonly record struct GpuMeshUse(int Pieces, long ResidentBytes, int Uploads, long UploadedBytes, TimeSpan UploadTime);
