/*
 * Compares world positions down a chain of root, child and leaf with sums of the local offsets,
 * while moves, reads and a change of parent come in different orders. The reads matter as much as
 * the moves, since they decide which levels hold a fresh pose when the next move comes.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests;

// World poses are cached down the tree and marked stale by moves; a move of an object already
// stale skips its children, so these check that nothing below is left with an old pose.
public class TransformChainTests
{
    /// <summary>
    /// The words are steps done from left to right. readChild leaves the leaf unread, so the next
    /// move meets a child just brought up to date above a leaf that was not asked for.
    /// </summary>
    public static TheoryData<string> Sequences => new()
    {
        "move move read",
        "read move move read",
        "move readChild move read",
        "move read reparent move read",
        "reparent move move read",
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_part_follows_its_ancestors_however_moves_and_reads_interleave(string sequence)
    {
        using var host = GameHost.CreateHeadless();
        var w = host.World;
        var root = w.CreateObject("root");
        var other = w.CreateObject("other");
        other.Position = new Vector3(0f, 10f, 0f);
        var child = w.CreateObject("child", root);
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        var leaf = w.CreateObject("leaf", child);
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        var x = 0f;
        foreach (var step in sequence.Split(' '))
        {
            switch (step)
            {
                case "move":
                    x += 5f;
                    root.Position = new Vector3(x, 0f, 0f);
                    other.Position = new Vector3(x, 10f, 0f);
                    break;
                case "read":
                    _ = leaf.Position;
                    break;
                case "readChild":
                    _ = child.Position;
                    break;
                case "reparent":
                    // Without keepWorldPose the child keeps its local (1, 0, 0) and jumps to the
                    // new parent, which the sums below rely on.
                    child.SetParent(other, keepWorldPose: false);
                    break;
            }
        }
        // For "move read reparent move read" x ends at 10: `other` is at (10, 10, 0), the child at
        // (11, 10, 0) and the leaf at (11, 10, 1).
        var top = child.Parent == other ? other.Position : root.Position;
        Assert.Equal(top + new Vector3(1f, 0f, 1f), leaf.Position);
        Assert.Equal(top + new Vector3(1f, 0f, 0f), child.Position);
    }

    [Fact]
    public void A_read_part_counts_a_move_of_its_root_as_a_change()
    {
        using var host = GameHost.CreateHeadless();
        var root = host.World.CreateObject("root");
        var leaf = host.World.CreateObject("leaf", host.World.CreateObject("child", root));
        root.Position = Vector3.One;
        _ = leaf.Position;
        var seen = leaf.TransformVersion;
        root.Position = 2 * Vector3.One;
        // No read comes between the two moves, so this one finds the chain already stale.
        root.Position = 3 * Vector3.One;
        Assert.NotEqual(seen, leaf.TransformVersion);
        Assert.Equal(3 * Vector3.One, leaf.Position);
    }
}
