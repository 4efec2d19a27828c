namespace Groundweave.Desktop;

/// <summary>What one frame of grass drew.</summary>
internal struct GrassFrameStats
{
    /// <summary>Patches drawn, and draw calls made for them (a patch has one per kind, more only past 65,536 vertices).</summary>
    public int Patches;
    public int DrawCalls;

    /// <summary>Quads sent to the GPU; the shader still shrinks away those thinned out between a patch's near and far edge.</summary>
    public int Quads;

    /// <summary>Radius around the camera inside which every instance is drawn.</summary>
    public float FullRadius;

    /// <summary>Patches within reach and patches holding GPU data.</summary>
    public int NearPatches;
    public int BuiltPatches;
    public double UploadMilliseconds;
}
