using System.Numerics;
using Huntlands.Engine.Physics;

namespace Huntlands.Engine.Tests.Physics;

public sealed class SpatialGridTests
{
    private const float Cell = 4f;

    private struct Collect(List<int> found) : IGridVisitor
    {
        public readonly void Visit(int id) => found.Add(id);
    }

    private static Aabb BoxAt(Vector3 centre) => new(centre - new Vector3(0.4f), centre + new Vector3(0.4f));

    private static List<int> Query(SpatialGrid grid, Vector3 centre)
    {
        var found = new List<int>();
        var visitor = new Collect(found);
        grid.QueryBox(BoxAt(centre), ref visitor);
        found.Sort();
        return found;
    }

    // A herd of 40 gathers in one cell (the first place is round a tree in cell (0, 0, 0)), then spreads out one to a
    // cell along a row.
    private static Vector3 Gathered(int i, int place = 0) => new(Cell * 10f * place + 1f + (i % 5) * 0.5f, 1f, 1f + (i / 5) * 0.25f);

    private static Vector3 Spread(int i, int round) => new(Cell * (3 + i + round % 3) + 2f, 1f, Cell * 5.5f);

    [Fact]
    public void A_cell_holds_a_crowd_and_gives_it_up_again()
    {
        var grid = new SpatialGrid(Cell);
        var tree = new Vector3(2f, 2f, 2f);
        grid.Insert(0, BoxAt(tree));
        for (int i = 1; i <= 40; i++)
            grid.Insert(i, BoxAt(Gathered(i)));

        Assert.Equal(Enumerable.Range(0, 41), Query(grid, tree));

        // Down to the tree and two animals: the cell's array shrinks, and what is left is all still found.
        for (int i = 3; i <= 40; i++)
            grid.Update(i, BoxAt(Spread(i, 0)));
        Assert.Equal([0, 1, 2], Query(grid, tree));
        Assert.Equal([7], Query(grid, Spread(7, 0)));

        grid.Remove(1);
        grid.Remove(0);
        Assert.Equal([2], Query(grid, tree));
        for (int i = 3; i <= 40; i++)
            grid.Update(i, BoxAt(Gathered(i)));
        Assert.Equal(Enumerable.Range(2, 39), Query(grid, tree));
    }

    [Fact]
    public void A_herd_that_keeps_gathering_and_spreading_stops_allocating()
    {
        var grid = new SpatialGrid(Cell);
        grid.Insert(0, BoxAt(new Vector3(2f, 2f, 2f)));
        for (int i = 1; i <= 40; i++)
            grid.Insert(i, BoxAt(Spread(i, 0)));

        // Each round in its own order, as a herd comes and goes.
        var orders = Enumerable.Range(0, 8).Select(seed =>
        {
            var order = Enumerable.Range(1, 40).ToArray();
            new Random(seed).Shuffle(order);
            return order;
        }).ToArray();
        void Round(int round)
        {
            // Somewhere else each time, so the crowded cell is one that stood empty.
            foreach (int i in orders[round % orders.Length])
                grid.Update(i, BoxAt(Gathered(i, 1 + round % 3)));
            foreach (int i in orders[(round + 3) % orders.Length])
                grid.Update(i, BoxAt(Spread(i, round)));
        }

        for (int round = 0; round < 8; round++)
            Round(round);
        int next = 8;
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int k = 0; k < 6; k++)
                Round(next++);
        }));
    }
}
