/*
 * Keeps the idle instances of one reference type in a first-in, first-out queue, together with
 * counters of what has passed through it. Acquiring dequeues an idle instance, or creates one when
 * the queue is empty; releasing clears the instance and enqueues it again. The queue object also
 * serves as the lock for its own contents. Generic calls create with new T(), untyped ones through
 * Activator from the stored type.
 */
namespace OrvFramework;

public static partial class ReferencePool
{
    private sealed class ReferenceCollection
    {
        private readonly Queue<IReference> m_References = new();
        private readonly Type m_ReferenceType;
        /// <summary>
        /// Acquisitions minus releases: three acquires and one release leave 2. Pre-filling or
        /// removing idle instances does not change it.
        /// </summary>
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;

        public ReferenceCollection(Type referenceType)
        {
            m_ReferenceType = referenceType;
        }

        public ReferencePoolInfo GetInfo()
        {
            lock (m_References)
            {
                return new ReferencePoolInfo(m_ReferenceType, m_References.Count, m_UsingReferenceCount, m_AcquireReferenceCount,
                    m_ReleaseReferenceCount, m_AddReferenceCount, m_RemoveReferenceCount);
            }
        }

        public T Acquire<T>() where T : class, IReference, new()
        {
            // The match is exact, so a base or derived type of the stored one is rejected too.
            if (typeof(T) != m_ReferenceType)
            {
                throw new FrameworkException("Type is invalid.");
            }

            return TakeOrCreate(() => new T()) as T ?? throw new FrameworkException("Type is invalid.");
        }

        public IReference Acquire() => TakeOrCreate(() => (IReference)Activator.CreateInstance(m_ReferenceType)!);

        public void Release(IReference reference)
        {
            // Emptied before it is enqueued, so the next acquirer cannot dequeue it while it is
            // still being cleared.
            reference.Clear();
            lock (m_References)
            {
                // Contains scans the queue linearly, a cost that grows with the idle count and is
                // paid only under strict checking.
                if (m_EnableStrictCheck && m_References.Contains(reference))
                {
                    throw new FrameworkException("The reference has been released.");
                }

                m_References.Enqueue(reference);
                m_ReleaseReferenceCount++;
                m_UsingReferenceCount--;
            }
        }

        public void Add<T>(int count) where T : class, IReference, new() => Fill(count, () => new T());

        public void Add(int count) => Fill(count, () => (IReference)Activator.CreateInstance(m_ReferenceType)!);

        public void Remove(int count)
        {
            lock (m_References)
            {
                // Capped at the idle count: asking for 10 with 4 queued removes 4 and counts 4.
                count = Math.Min(count, m_References.Count);
                m_RemoveReferenceCount += count;
                while (count-- > 0)
                {
                    m_References.Dequeue();
                }
            }
        }

        public void RemoveAll()
        {
            lock (m_References)
            {
                // Counted first, because Clear sets Count to 0.
                m_RemoveReferenceCount += m_References.Count;
                m_References.Clear();
            }
        }

        private IReference TakeOrCreate(Func<IReference> create)
        {
            m_UsingReferenceCount++;
            m_AcquireReferenceCount++;
            lock (m_References)
            {
                if (m_References.Count > 0)
                {
                    return m_References.Dequeue();
                }
            }

            // Reached only when the queue was empty; the constructor runs outside the lock and
            // does not hold up other callers.
            m_AddReferenceCount++;
            return create();
        }

        private void Fill(int count, Func<IReference> create)
        {
            lock (m_References)
            {
                m_AddReferenceCount += count;
                while (count-- > 0)
                {
                    m_References.Enqueue(create());
                }
            }
        }
    }
}
