Console.WriteLine("Pellivar");
