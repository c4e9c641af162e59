namespace Barricade.Engine.Raylib;

/// <summary>The parts of a drawn frame.</summary>
public enum RenderPhase
{
    /// <summary>Walking the scene for renderers, cameras and lights.</summary>
    Collect,

    /// <summary>Culling and grouping renderers into draws, merging the far crowd.</summary>
    Batch,

    /// <summary>Issuing the 3D draws (under a software GL, the vertex work runs here).</summary>
    Draw,

    /// <summary>The post-process and the GUI (the overlay cameras count under batch and draw), then handing the frame to the GL.</summary>
    Post,

    /// <summary>Showing the frame before, at the start of this one's drawing: the GL finishes its pixels and the image is swapped in.</summary>
    Swap,

    /// <summary>The game's thread waiting for the drawing thread to finish the frame before (with a drawing thread only).</summary>
    Wait,
}
