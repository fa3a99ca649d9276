// Window tests share one X server; windows opened side by side steal focus and clicks from each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
