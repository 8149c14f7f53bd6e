/*
 * Writes the functions a program calls, each once, in the order of its first call: a breakpoint (int3) at the
 * entry of every function the symbol list names, each taken out at its first hit. record.sh turns the list into
 * the player's layout order file.
 *
 *   entrytrace SYMBOLS OUT PROGRAM [ARGS...]
 *
 * SYMBOLS has lines "HEXADDRESS NAME" (nm's address column: relative to the program's load address). Threads and
 * forked children are followed; every other signal reaches the program as it would. The exit code is the program's.
 */
#define _GNU_SOURCE
#include <errno.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/ptrace.h>
#include <sys/user.h>
#include <sys/wait.h>
#include <unistd.h>

typedef struct { unsigned long addr; char *name; unsigned char orig; int hit; } Entry;
static Entry *entries;
static size_t count;

static int by_address(const void *a, const void *b)
{
    unsigned long x = ((const Entry *)a)->addr, y = ((const Entry *)b)->addr;
    return x < y ? -1 : x > y;
}

static Entry *find(unsigned long addr)
{
    size_t lo = 0, hi = count;
    while (lo < hi) {
        size_t mid = (lo + hi) / 2;
        if (entries[mid].addr < addr) lo = mid + 1; else hi = mid;
    }
    return lo < count && entries[lo].addr == addr ? &entries[lo] : NULL;
}

/* The address the program's own file is mapped at (its mapping of offset 0). */
static unsigned long load_address(pid_t pid)
{
    char path[64], exe[4096], line[8192];
    snprintf(path, sizeof path, "/proc/%d/exe", pid);
    ssize_t n = readlink(path, exe, sizeof exe - 1);
    if (n <= 0) return 0;
    exe[n] = 0;
    snprintf(path, sizeof path, "/proc/%d/maps", pid);
    FILE *maps = fopen(path, "r");
    if (!maps) return 0;
    unsigned long base = 0;
    while (fgets(line, sizeof line, maps)) {
        unsigned long lo, offset;
        char file[4096] = "";
        if (sscanf(line, "%lx-%*x %*s %lx %*s %*s %4095s", &lo, &offset, file) == 3 && offset == 0 && !strcmp(file, exe)) {
            base = lo;
            break;
        }
    }
    fclose(maps);
    return base;
}

static int read_symbols(const char *file)
{
    FILE *in = fopen(file, "r");
    if (!in) { perror(file); return 0; }
    char line[8192], name[8192];
    size_t cap = 1 << 16;
    entries = malloc(cap * sizeof *entries);
    unsigned long addr;
    while (fgets(line, sizeof line, in)) {
        if (sscanf(line, "%lx %8191s", &addr, name) != 2) continue;
        if (count == cap) entries = realloc(entries, (cap *= 2) * sizeof *entries);
        entries[count++] = (Entry){ addr, strdup(name), 0, 0 };
    }
    fclose(in);
    qsort(entries, count, sizeof *entries, by_address);
    size_t kept = 0;   /* one breakpoint per address: folded functions share one */
    for (size_t i = 0; i < count; i++)
        if (kept == 0 || entries[kept - 1].addr != entries[i].addr) entries[kept++] = entries[i];
    count = kept;
    return 1;
}

int main(int argc, char **argv)
{
    if (argc < 4) {
        fprintf(stderr, "usage: entrytrace SYMBOLS OUT PROGRAM [ARGS...]\n");
        return 2;
    }
    if (!read_symbols(argv[1])) return 2;
    FILE *out = fopen(argv[2], "w");
    if (!out) { perror(argv[2]); return 2; }
    pid_t child = fork();
    if (child == 0) {
        ptrace(PTRACE_TRACEME, 0, 0, 0);
        execvp(argv[3], argv + 3);
        perror(argv[3]);
        _exit(127);
    }
    int status;
    waitpid(child, &status, 0);   /* stopped right after exec, before any of its code ran */
    if (!WIFSTOPPED(status)) return 127;
    ptrace(PTRACE_SETOPTIONS, child, 0, PTRACE_O_TRACECLONE | PTRACE_O_TRACEFORK | PTRACE_O_TRACEVFORK | PTRACE_O_EXITKILL);
    unsigned long base = load_address(child);
    for (size_t i = 0; i < count; i++) {
        entries[i].addr += base;
        errno = 0;
        long word = ptrace(PTRACE_PEEKTEXT, child, entries[i].addr, 0);
        if (errno) { entries[i].hit = -1; continue; }
        entries[i].orig = word & 0xff;
        ptrace(PTRACE_POKETEXT, child, entries[i].addr, (word & ~0xffL) | 0xcc);
    }
    ptrace(PTRACE_CONT, child, 0, 0);
    int exit_code = 0;
    size_t hits = 0;
    for (;;) {
        pid_t tid = waitpid(-1, &status, __WALL);
        if (tid < 0) break;
        if (WIFEXITED(status) || WIFSIGNALED(status)) {
            if (tid != child) continue;
            exit_code = WIFEXITED(status) ? WEXITSTATUS(status) : 128 + WTERMSIG(status);
            break;
        }
        if (!WIFSTOPPED(status)) continue;
        int sig = WSTOPSIG(status);
        if (status >> 16) { ptrace(PTRACE_CONT, tid, 0, 0); continue; }   /* clone/fork events */
        if (sig == SIGTRAP) {
            struct user_regs_struct regs;
            ptrace(PTRACE_GETREGS, tid, 0, &regs);
            Entry *e = find(regs.rip - 1);
            if (e) {
                /* Restored in the memory of whoever hit it (a forked child has its own copy). */
                long word = ptrace(PTRACE_PEEKTEXT, tid, e->addr, 0);
                if ((word & 0xff) == 0xcc) ptrace(PTRACE_POKETEXT, tid, e->addr, (word & ~0xffL) | e->orig);
                if (!e->hit) {
                    e->hit = 1;
                    hits++;
                    fprintf(out, "%s\n", e->name);
                }
                regs.rip -= 1;
                ptrace(PTRACE_SETREGS, tid, 0, &regs);
                ptrace(PTRACE_CONT, tid, 0, 0);
                continue;
            }
        }
        /* A new thread's first stop; anything else is the program's own signal. */
        ptrace(PTRACE_CONT, tid, 0, sig == SIGSTOP ? 0 : sig);
    }
    fclose(out);
    fprintf(stderr, "entrytrace: %zu of %zu functions called\n", hits, count);
    return exit_code;
}
