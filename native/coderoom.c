/*
 * The room for LuaJIT's machine code near its library (src/Plume.Lua/Native/MachineCodeRoom.cs finds and reserves it).
 *
 * LuaJIT maps each code area itself, at an address it hints and the kernel may ignore, keeps it only when it lands
 * within reach of its own code, and unmaps its areas on every flush and when a state closes. In a .NET process the
 * space within reach is mostly taken, and anything unmapped there is soon taken by something else. So LuaJIT's own
 * mmap and munmap (its entries in its global offset table) come here: a code area is mapped over a free part of the
 * room, and a part LuaJIT frees is reserved again in the same call. The room is never unmapped, so no other mapping
 * of the process ever lands in it, and no code area of LuaJIT is ever handed to anything else.
 *
 * A request is taken for a code area when it has an address hint and asks for private read-write memory in whole
 * units: only LuaJIT's code allocator hints (its heap asks the kernel for any address). When the room is full the
 * request goes to the kernel, as it would without the room, and is counted: the host then turns the compiler of the
 * state that asked off (src/Plume.Lua/State/JitGuard.cs).
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <link.h>
#include <pthread.h>
#include <stdint.h>
#include <string.h>
#include <sys/mman.h>
#include <unistd.h>

#define UNIT ((uintptr_t)64 << 10)
#define MAX_UNITS 1024

static pthread_mutex_t room_lock = PTHREAD_MUTEX_INITIALIZER;
static uintptr_t room;          /* start of the room; 0 until installed */
static size_t room_units;
static unsigned char used[MAX_UNITS];
static size_t used_units;
/* Code-area requests the room had no space for: the state that asked should stop compiling (MachineCodeRoom.cs). */
static size_t refused;

static int reserve(uintptr_t at, size_t len)
{
    return mmap((void *)at, len, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED, -1, 0) != MAP_FAILED;
}

static int run_free(size_t first, size_t n)
{
    if (first + n > room_units) return 0;
    for (size_t i = first; i < first + n; i++)
        if (used[i]) return 0;
    return 1;
}

/* n free units of the room, mapped read-write: at the hint if they are free there (LuaJIT asks for the space just
 * below its last area), else the highest free run; NULL when none is long enough. */
static void *take(uintptr_t hint, size_t n, int prot)
{
    void *p = NULL;
    pthread_mutex_lock(&room_lock);
    size_t at = room_units;
    if (hint >= room && (hint - room) % UNIT == 0 && run_free((hint - room) / UNIT, n))
        at = (hint - room) / UNIT;
    else
        for (size_t k = room_units; k >= n; k--)
            if (run_free(k - n, n)) { at = k - n; break; }
    if (at < room_units) {
        p = mmap((void *)(room + at * UNIT), n * UNIT, prot, MAP_PRIVATE | MAP_ANONYMOUS | MAP_FIXED, -1, 0);
        if (p == MAP_FAILED) p = NULL;
        else {
            memset(used + at, 1, n);
            used_units += n;
        }
    }
    pthread_mutex_unlock(&room_lock);
    return p;
}

static void *room_mmap(void *addr, size_t len, int prot, int flags, int fd, off_t offset)
{
    if (addr != NULL && len != 0 && len % UNIT == 0 && len / UNIT <= room_units && (prot & PROT_EXEC) == 0 &&
        flags == (MAP_PRIVATE | MAP_ANONYMOUS) && fd == -1) {
        void *p = take((uintptr_t)addr, len / UNIT, prot);
        if (p != NULL) return p;
        __atomic_add_fetch(&refused, 1, __ATOMIC_RELAXED);
    }
    return mmap(addr, len, prot, flags, fd, offset);
}

static int room_munmap(void *addr, size_t len)
{
    uintptr_t at = (uintptr_t)addr, end = at + len, room_end = room + room_units * UNIT;
    if (end <= room || at >= room_end) return munmap(addr, len);
    /* The parts outside the room (none, for what LuaJIT maps) go to the kernel; the part inside is reserved again. */
    int rc = 0;
    if (at < room && munmap(addr, room - at) != 0) rc = -1;
    if (end > room_end && munmap((void *)room_end, end - room_end) != 0) rc = -1;
    uintptr_t lo = at < room ? room : at, hi = end > room_end ? room_end : end;
    lo &= ~(UNIT - 1);
    hi = (hi + UNIT - 1) & ~(UNIT - 1);
    pthread_mutex_lock(&room_lock);
    if (!reserve(lo, hi - lo)) rc = -1;
    for (size_t i = (lo - room) / UNIT; i < (hi - room) / UNIT; i++)
        if (used[i]) { used[i] = 0; used_units--; }
    pthread_mutex_unlock(&room_lock);
    return rc;
}

static uintptr_t absolute(uintptr_t base, uintptr_t p) { return p < base ? base + p : p; }

struct relro { uintptr_t base, start, end; };

static int find_relro(struct dl_phdr_info *info, size_t size, void *data)
{
    (void)size;
    struct relro *r = data;
    if (info->dlpi_addr != r->base) return 0;
    for (int i = 0; i < info->dlpi_phnum; i++)
        if (info->dlpi_phdr[i].p_type == PT_GNU_RELRO) {
            r->start = r->base + info->dlpi_phdr[i].p_vaddr;
            r->end = r->start + info->dlpi_phdr[i].p_memsz;
        }
    return 1;
}

/* Points a global offset table entry at fn; a read-only one (after RELRO) is made writable for the moment. */
static int patch(uintptr_t slot, void *fn, const struct relro *r)
{
    uintptr_t page_size = (uintptr_t)sysconf(_SC_PAGESIZE), page = slot & ~(page_size - 1);
    int readonly = slot >= r->start && slot < (r->end & ~(page_size - 1));
    if (mprotect((void *)page, page_size, PROT_READ | PROT_WRITE) != 0) return 0;
    __atomic_store_n((void **)slot, fn, __ATOMIC_SEQ_CST);
    if (readonly) mprotect((void *)page, page_size, PROT_READ);
    return 1;
}

/*
 * Sends the mmap and munmap calls of the library behind `library` (a dlopen handle) to the room [start, start + size),
 * which the caller has reserved (64 KB aligned, a multiple of 64 KB). Returns 1, or 0 when the library has no entries
 * for them or the room is unusable, and then nothing has changed.
 */
int plume_coderoom_install(void *library, uintptr_t start, size_t size)
{
    struct link_map *lm;
    if (room != 0 || size < UNIT || start % UNIT != 0 || size % UNIT != 0 || dlinfo(library, RTLD_DI_LINKMAP, &lm) != 0)
        return 0;
    uintptr_t base = lm->l_addr, rela[2] = { 0, 0 };
    size_t relasz[2] = { 0, 0 };
    const ElfW(Sym) *symtab = NULL;
    const char *strtab = NULL;
    for (const ElfW(Dyn) *d = lm->l_ld; d->d_tag != DT_NULL; d++) {
        switch (d->d_tag) {
        case DT_SYMTAB: symtab = (const ElfW(Sym) *)absolute(base, d->d_un.d_ptr); break;
        case DT_STRTAB: strtab = (const char *)absolute(base, d->d_un.d_ptr); break;
        case DT_JMPREL: rela[0] = absolute(base, d->d_un.d_ptr); break;
        case DT_PLTRELSZ: relasz[0] = d->d_un.d_val; break;
        case DT_RELA: rela[1] = absolute(base, d->d_un.d_ptr); break;
        case DT_RELASZ: relasz[1] = d->d_un.d_val; break;
        }
    }
    if (symtab == NULL || strtab == NULL) return 0;
    uintptr_t map_slot = 0, unmap_slot = 0;
    for (int t = 0; t < 2; t++) {
        const ElfW(Rela) *r = (const ElfW(Rela) *)rela[t];
        for (size_t k = 0; r != NULL && k < relasz[t] / sizeof *r; k++) {
            unsigned type = ELF64_R_TYPE(r[k].r_info);
            if (type != R_X86_64_JUMP_SLOT && type != R_X86_64_GLOB_DAT) continue;
            const char *name = strtab + symtab[ELF64_R_SYM(r[k].r_info)].st_name;
            if (strcmp(name, "mmap") == 0 || strcmp(name, "mmap64") == 0) map_slot = base + r[k].r_offset;
            else if (strcmp(name, "munmap") == 0) unmap_slot = base + r[k].r_offset;
        }
    }
    if (map_slot == 0 || unmap_slot == 0) return 0;
    room_units = size / UNIT < MAX_UNITS ? size / UNIT : MAX_UNITS;
    room = start;
    struct relro relro = { base, 0, 0 };
    dl_iterate_phdr(find_relro, &relro);
    /* munmap first: until mmap is sent here too, nothing LuaJIT unmaps lies in the room. */
    if (!patch(unmap_slot, (void *)room_munmap, &relro)) { room = 0; return 0; }
    if (!patch(map_slot, (void *)room_mmap, &relro)) {
        patch(unmap_slot, (void *)munmap, &relro);
        room = 0;
        return 0;
    }
    return 1;
}

/* Bytes of the room that hold code areas now. */
size_t plume_coderoom_used(void)
{
    pthread_mutex_lock(&room_lock);
    size_t n = used_units * UNIT;
    pthread_mutex_unlock(&room_lock);
    return n;
}

/* Where the count of code-area requests the room turned away is kept (read without a call: a load per host call). */
const size_t *plume_coderoom_refused(void)
{
    return &refused;
}
