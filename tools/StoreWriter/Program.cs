using Timberstead.Engine.Storage;

// Writes the store in DIR as fast as it can until it is killed: an increasing counter as an int and the same counter
// inside a text, flushed after every change of the pair. Whatever moment the kill falls on, the file must hold a pair that agrees.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter DIR");
    return 2;
}

var store = KeyValueStore.Open(args[0]);
var counter = store.GetInt(StoreKeys.Counter);
var announced = false;
while (true)
{
    counter++;
    // One change is the pair: both values are set before the flush, so every file written holds a matching pair.
    store.SetInt(StoreKeys.Counter, counter);
    store.SetString(StoreKeys.Text, StoreKeys.TextFor(counter));
    store.Flush();
    if (!announced)
    {
        // The parent waits for this line, so its kill lands in the loop and not in the start-up.
        Console.Out.WriteLine($"writing from {counter}");
        Console.Out.Flush();
        announced = true;
    }
}

internal static class StoreKeys
{
    public const string Counter = "counter";
    public const string Text = "text";

    public static string TextFor(int counter) => $"the counter is {counter}";
}
