namespace Barricade.Engine.Raylib;

/// <summary>The parts of a drawn frame, in the order they run.</summary>
public enum RenderPhase
{
    /// <summary>Walking the scene for renderers, cameras and lights.</summary>
    Collect,

    /// <summary>Culling and grouping renderers into draws, merging the far crowd.</summary>
    Batch,

    /// <summary>Issuing the 3D draws (under a software GL, the vertex work runs here).</summary>
    Draw,

    /// <summary>The post-process and the GUI (the overlay cameras count under batch and draw).</summary>
    Post,

    /// <summary>Ending the frame: the GL finishes its pixels and the image is shown.</summary>
    Swap,
}
