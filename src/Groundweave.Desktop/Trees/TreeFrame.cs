using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>What every tree pass of one frame shares: the view from the reference point and the sun, ambient and fog of the scene.</summary>
internal readonly record struct TreeFrame(
    Matrix4x4 viewProjection, Vector3 eyeOffset, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange);
