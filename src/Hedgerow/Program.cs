System.Console.WriteLine("Hedgerow");
