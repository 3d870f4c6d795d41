Console.WriteLine("Reflex Rings");
