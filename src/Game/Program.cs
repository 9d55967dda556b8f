// Writes one title line to the console and then ends.
Console.WriteLine("Pull Apart");
