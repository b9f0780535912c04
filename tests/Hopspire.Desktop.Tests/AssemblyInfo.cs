// Each window test opens a real window on the one display. Overlapping windows leave the covered part of a window's
// picture undefined, so the window tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
