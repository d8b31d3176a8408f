namespace OrvFramework.Runtime;

public static class LinkListExtension
{
    /// <summary>Orders two registry nodes by sort id.</summary>
    public sealed class LinkListCompare : IComparer<LinkedListNode<IPersistent<PersistentData>>>
    {
        public static readonly LinkListCompare Instance = new();

        public int Compare(LinkedListNode<IPersistent<PersistentData>>? x, LinkedListNode<IPersistent<PersistentData>>? y)
        {
            int a = x!.Value.sortId;
            int b = y!.Value.sortId;
            return a > b ? 1 : a < b ? -1 : 0;
        }
    }

    /// <summary>
    /// Selection sort in place: the smallest node from the current one on moves in front of it. Of equal nodes the
    /// earlier stays first, so registration order breaks ties.
    /// </summary>
    public static void Sort<T>(this LinkedList<T> list, IComparer<LinkedListNode<T>> comparer)
    {
        LinkedListNode<T>? current = list.First;
        if (current == null || current.Next == null)
        {
            return;
        }

        while (current != list.Last)
        {
            LinkedListNode<T> smallest = current;
            for (LinkedListNode<T>? node = current.Next; node != null; node = node.Next)
            {
                if (comparer.Compare(smallest, node) > 0)
                {
                    smallest = node;
                }
            }

            if (smallest != current)
            {
                list.Remove(smallest);
                list.AddBefore(current, smallest);
            }
            else
            {
                current = current.Next!;
            }
        }
    }
}
