namespace tivrol.Shop
{
    /// <summary>
    /// The random unlock's draw: a highlight runs over the locked items, one step every 200 ms of wall-clock
    /// time, for one or two full laps plus a random offset, and stops on the winner. Every item wins with
    /// the same chance.
    /// </summary>
    public static class RandomChoose
    {
        public static readonly TimeSpan StepTime = TimeSpan.FromMilliseconds(200);

        /// <summary>
        /// Completes with the item the highlight stopped on, or with null when the items went away meanwhile
        /// (the shop was left), so that the caller does nothing.
        /// </summary>
        public static async Task<ShopItemlock> Start(List<ShopItemlock> items)
        {
            int n = items.Count;
            if (n == 0) return null;
            // The draw and its waits belong to the game the items are in, whichever thread resumes it.
            var runtime = items[0].Runtime;
            int laps = runtime.Random.Range(1, 3);
            int offset = runtime.Random.Range(0, n);
            int steps = laps * n + offset;

            var previous = items[n - 1];
            ShopItemlock current = null;
            for (int s = 0; s < steps; s++)
            {
                current = items[s % n];
                previous.DoBlur(false);
                current.DoBlur(true);
                await runtime.MainThread.Delay(StepTime);
                if (!current.IsAlive) return null;
                previous = current;
            }
            return current;
        }
    }
}
