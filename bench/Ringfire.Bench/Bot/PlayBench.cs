namespace Ringfire.Bench.Bot;

public static class PlayBench
{
    public static int Run(string[] args) => 0;
}

public static class PlayDrawBench
{
    public static int Run(string[] args) => 0;
}
