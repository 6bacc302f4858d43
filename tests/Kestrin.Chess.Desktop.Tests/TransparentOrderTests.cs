/*
 * Checks the drawing order SceneRenderer.SortBackToFront gives, sorting the array in place: lower
 * render queue first, then greater distance first within a queue, with ties left in their given
 * order.
 */
using Kestrin.Chess.Desktop.Rendering;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

public class TransparentOrderTests
{
    /// <summary>
    /// In the last row queue 0 gives 7, queue 1 gives 8 then 3, and queue 2 gives 1, hence 7,8,3,1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1f, 9f, 4f }, "9,4,1")]               // far to near
    [InlineData(new[] { 1, 0, 0 }, new[] { 9f, 1f, 4f }, "4,1,9")]               // a later queue draws last even when far
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 2f, 5f, 2f, 5f }, "5,5,2,2")]      // equal distances keep their order
    [InlineData(new[] { 2, 1, 0, 1 }, new[] { 1f, 3f, 7f, 8f }, "7,8,3,1")]
    public void LaterQueuesAndNearerItemsDrawLast(int[] queues, float[] distances, string expected)
    {
        var items = new SceneRenderer.DrawItem[queues.Length];
        for (int i = 0; i < items.Length; i++)
            items[i] = new SceneRenderer.DrawItem { Material = new Material("m" + i) { RenderQueue = queues[i] }, Distance = distances[i] };
        // Equal distances look the same in the joined text, so the material's identity shows
        // whether the tie kept its order. Rows without a 5 yield null and skip that check.
        var firstOfEqual = items.FirstOrDefault(x => x.Distance == 5f).Material;

        SceneRenderer.SortBackToFront(items);

        Assert.Equal(expected, string.Join(",", items.Select(x => x.Distance.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        if (firstOfEqual != null) Assert.Same(firstOfEqual, items.First(x => x.Distance == 5f).Material);
    }
}
