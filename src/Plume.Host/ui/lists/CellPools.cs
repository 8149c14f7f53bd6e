// The steps every list view's pool of idle cells shares: take the last live node, show a cell under the content,
// put one away.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

static class CellPools
{
    /// <summary>The most recently pooled node that still exists, or null; destroyed ones are dropped on the way.</summary>
    public static Node? PopLive(Stack<Node> pool)
    {
        while (pool.Count > 0)
        {
            var node = pool.Pop();
            if (!node.IsDestroyed) return node;
        }
        return null;
    }

    /// <summary>Parents the cell under the content at scale 1 and activates it.</summary>
    public static Node Show(Node cell, Node? content)
    {
        cell.SetParent(content, false);
        cell.Transform.LocalScale = Vector3.One;
        cell.SetActive(true);
        return cell;
    }

    public static void Put(Stack<Node> pool, Node? cell)
    {
        if (EngineObject.IsNone(cell)) return;
        pool.Push(cell!);
        cell!.SetActive(false);
    }
}
