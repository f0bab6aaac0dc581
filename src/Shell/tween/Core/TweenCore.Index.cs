namespace ZANDREL.ATween.Core;

// The index: each entry found by its node key.
internal sealed partial class TweenCore<TStep, TSteps>
{
    // Entry index + 1 by node key; 0 is an empty bucket. Linear probing, at most three quarters full.
    private int[] index = new int[FirstCapacity * 2];
    private int liveEntries;

    public override int Find(int key)
    {
        var mask = index.Length - 1;
        for (var bucket = Home(key, mask); ; bucket = (bucket + 1) & mask)
        {
            var slot = index[bucket];
            if (slot == 0) return None;
            if (entries[slot - 1].Key == key) return slot - 1;
        }
    }

    private static int Home(int key, int mask) => (int)(((uint)key * 0x9E3779B9u) >> 7) & mask;

    private void AddToIndex(int key, int entry)
    {
        if ((liveEntries + 1) * 4 > index.Length * 3) GrowIndex();
        Insert(index, key, entry);
        liveEntries++;
    }

    private void Insert(int[] buckets, int key, int entry)
    {
        var mask = buckets.Length - 1;
        var bucket = Home(key, mask);
        while (buckets[bucket] != 0) bucket = (bucket + 1) & mask;
        buckets[bucket] = entry + 1;
    }

    private void GrowIndex()
    {
        var grown = new int[index.Length * 2];
        foreach (var slot in index)
        {
            if (slot != 0) Insert(grown, entries[slot - 1].Key, slot - 1);
        }

        index = grown;
    }

    // Linear probing without tombstones: the buckets after the hole move back where their probe allows.
    private void RemoveFromIndex(int key)
    {
        var mask = index.Length - 1;
        var hole = Home(key, mask);
        while (entries[index[hole] - 1].Key != key) hole = (hole + 1) & mask;
        index[hole] = 0;
        for (var bucket = (hole + 1) & mask; index[bucket] != 0; bucket = (bucket + 1) & mask)
        {
            var home = Home(entries[index[bucket] - 1].Key, mask);
            // The bucket's entry may fill the hole when its home is not in the cyclic range (hole, bucket].
            var homeAfterHole = (home - hole - 1) & mask;
            var bucketAfterHole = (bucket - hole - 1) & mask;
            if (homeAfterHole <= bucketAfterHole) continue;
            index[hole] = index[bucket];
            index[bucket] = 0;
            hole = bucket;
        }

        liveEntries--;
    }
}
