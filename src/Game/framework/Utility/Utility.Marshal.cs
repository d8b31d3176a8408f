/*
 * Copies structures to byte arrays and back through one native block that is kept between calls.
 * Both conversions size the block with EnsureCachedHGlobalSize and then overwrite its start
 * without a lock, so two conversions must not overlap. The block stays allocated until
 * FreeCachedHGlobal runs, either called directly or when a larger size is needed.
 */
namespace OrvFramework;

public static partial class Utility
{
    /// <summary>Plain structures to bytes and back through one cached native buffer.</summary>
    public static class Marshal
    {
        private const int BlockSize = 1024 * 4;
        private static IntPtr s_CachedHGlobalPtr = IntPtr.Zero;
        private static int s_CachedHGlobalSize;

        /// <summary>
        /// Tests the pointer because the size field is set before the allocation: if AllocHGlobal
        /// throws, this still reports 0.
        /// </summary>
        public static int CachedHGlobalSize => s_CachedHGlobalPtr != IntPtr.Zero ? s_CachedHGlobalSize : 0;

        /// <summary>Grows the cached buffer, in whole blocks, to hold at least <paramref name="ensureSize"/> bytes.</summary>
        public static void EnsureCachedHGlobalSize(int ensureSize)
        {
            if (ensureSize < 0)
            {
                throw new FrameworkException("Ensure size is invalid.");
            }

            if (s_CachedHGlobalPtr == IntPtr.Zero || s_CachedHGlobalSize < ensureSize)
            {
                // The old contents are dropped, not carried into the larger block.
                FreeCachedHGlobal();
                // Rounds up to whole blocks: 5000 gives 9095 / 4096 = 2 blocks, or 8192 bytes, and
                // 0 still gives one block.
                int blocks = Math.Max(1, (ensureSize + BlockSize - 1) / BlockSize);
                s_CachedHGlobalSize = blocks * BlockSize;
                s_CachedHGlobalPtr = System.Runtime.InteropServices.Marshal.AllocHGlobal(s_CachedHGlobalSize);
            }
        }

        public static void FreeCachedHGlobal()
        {
            if (s_CachedHGlobalPtr != IntPtr.Zero)
            {
                System.Runtime.InteropServices.Marshal.FreeHGlobal(s_CachedHGlobalPtr);
                s_CachedHGlobalPtr = IntPtr.Zero;
                s_CachedHGlobalSize = 0;
            }
        }

        public static byte[] StructureToBytes<T>(T structure) where T : struct
        {
            int size = System.Runtime.InteropServices.Marshal.SizeOf<T>();
            EnsureCachedHGlobalSize(size);
            // The block holds leftovers of earlier calls or fresh memory; with fDeleteOld true the
            // marshaller would take them for a live T and free what its fields point to.
            System.Runtime.InteropServices.Marshal.StructureToPtr(structure, s_CachedHGlobalPtr, fDeleteOld: false);
            byte[] result = new byte[size];
            System.Runtime.InteropServices.Marshal.Copy(s_CachedHGlobalPtr, result, 0, size);
            return result;
        }

        public static T BytesToStructure<T>(byte[] bytes) where T : struct
        {
            int size = System.Runtime.InteropServices.Marshal.SizeOf<T>();
            // A longer array is accepted, and only its first size bytes are read.
            if (bytes == null || bytes.Length < size)
            {
                throw new FrameworkException("Bytes is invalid.");
            }

            EnsureCachedHGlobalSize(size);
            System.Runtime.InteropServices.Marshal.Copy(bytes, 0, s_CachedHGlobalPtr, size);
            return System.Runtime.InteropServices.Marshal.PtrToStructure<T>(s_CachedHGlobalPtr);
        }
    }
}
