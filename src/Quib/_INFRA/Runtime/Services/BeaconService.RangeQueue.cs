namespace Tarvox.Tarvlib;

public partial class BeaconService
{
    /// <summary>A first-in-first-out queue over a list; every operation holds the queue's lock throughout. Any thread.</summary>
    public sealed class RangeQueue<T>
    {
        private readonly List<T> items = new();

        public int Count
        {
            get
            {
                lock (items) return items.Count;
            }
        }

        public void Enqueue(T item)
        {
            lock (items) items.Add(item);
        }

        public void EnqueueAll(IEnumerable<T> toAdd)
        {
            lock (items) items.AddRange(toAdd);
        }

        /// <summary>The first min(count, Count) items, as a new list.</summary>
        public List<T> PeekRange(int count)
        {
            lock (items) return items.GetRange(0, Math.Min(count, items.Count));
        }

        public void RemoveRange(int count)
        {
            lock (items) items.RemoveRange(0, Math.Min(count, items.Count));
        }

        /// <summary>Removes the first occurrence of each given item.</summary>
        public void RemoveAll(IEnumerable<T> toRemove)
        {
            lock (items)
                foreach (T item in toRemove)
                    items.Remove(item);
        }

        /// <summary>Takes the first min(count, Count) items out in one step.</summary>
        public List<T> PopRange(int count)
        {
            lock (items)
            {
                List<T> taken = items.GetRange(0, Math.Min(count, items.Count));
                items.RemoveRange(0, taken.Count);
                return taken;
            }
        }
    }
}
