using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>What every tree pass of one frame shares: the view from the reference point and the frame's light.</summary>
internal readonly record struct TreeFrame(Matrix4x4 ViewProjection, Vector3 EyeOffset, SceneLight Light);
