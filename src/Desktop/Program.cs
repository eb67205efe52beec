Console.WriteLine(Game.GameInfo.Title);
