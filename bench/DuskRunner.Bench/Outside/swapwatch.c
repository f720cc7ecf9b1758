/* Preloaded into a windowed program by the bench's --outside mode. Every buffer swap of the program's GLX
   window appends one line to the file named by SWAPWATCH_OUT:
       <swap number> <CLOCK_MONOTONIC ns after the swap returned> <content 0|1> <peak RSS kB>
   "content" is 1 from the first swapped frame whose pixels are not all the same colour (read back before the
   swap) onward. The program itself is not changed: GLFW looks glXSwapBuffers up with dlsym on the GL library
   it opened, so dlsym is wrapped to hand out the watcher instead. */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <unistd.h>

typedef void (*swap_fn)(void *display, unsigned long drawable);
typedef void *(*dlsym_fn)(void *handle, const char *name);
typedef void *(*proc_fn)(const unsigned char *name);
typedef void (*read_pixels_fn)(int x, int y, int w, int h, unsigned format, unsigned type, void *data);
typedef void (*get_integerv_fn)(unsigned name, int *data);

#define GL_VIEWPORT 0x0BA2
#define GL_RGBA 0x1908
#define GL_UNSIGNED_BYTE 0x1401

static dlsym_fn real_dlsym;
static swap_fn real_swap;
static proc_fn get_proc;
static read_pixels_fn read_pixels;
static get_integerv_fn get_integerv;
static int out = -1;
static long swaps;
static int content;
static unsigned char *pixels;
static size_t pixels_size;

static void find_dlsym(void)
{
    if (real_dlsym) return;
    real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
}

static long peak_kb(void)
{
    char buf[4096];
    int fd = open("/proc/self/status", O_RDONLY);
    if (fd < 0) return -1;
    ssize_t n = read(fd, buf, sizeof buf - 1);
    close(fd);
    if (n <= 0) return -1;
    buf[n] = 0;
    char *p = strstr(buf, "VmHWM:");
    return p ? strtol(p + 6, NULL, 10) : -1;
}

static int frame_has_content(void)
{
    if (!read_pixels || !get_integerv) return 1; /* cannot look: every frame counts */
    int vp[4] = {0, 0, 0, 0};
    get_integerv(GL_VIEWPORT, vp);
    if (vp[2] <= 0 || vp[3] <= 0) return 0;
    size_t size = (size_t)vp[2] * (size_t)vp[3] * 4;
    if (size > pixels_size) {
        free(pixels);
        pixels = malloc(size);
        pixels_size = pixels ? size : 0;
        if (!pixels) return 1;
    }
    read_pixels(vp[0], vp[1], vp[2], vp[3], GL_RGBA, GL_UNSIGNED_BYTE, pixels);
    const unsigned int *px = (const unsigned int *)pixels;
    size_t count = size / 4;
    for (size_t i = 1; i < count; i++)
        if (px[i] != px[0]) return 1;
    return 0;
}

static void watched_swap(void *display, unsigned long drawable)
{
    if (!content) content = frame_has_content();
    real_swap(display, drawable);
    struct timespec now;
    clock_gettime(CLOCK_MONOTONIC, &now);
    if (out < 0) {
        const char *path = getenv("SWAPWATCH_OUT");
        if (!path) return;
        out = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0600);
        if (out < 0) return;
    }
    char line[128];
    int n = snprintf(line, sizeof line, "%ld %lld %d %ld\n", ++swaps,
                     (long long)now.tv_sec * 1000000000LL + now.tv_nsec, content, peak_kb());
    if (n > 0) (void)!write(out, line, (size_t)n);
}

static void remember(void *handle)
{
    if (!get_proc) {
        get_proc = (proc_fn)real_dlsym(handle, "glXGetProcAddressARB");
        if (!get_proc) get_proc = (proc_fn)real_dlsym(handle, "glXGetProcAddress");
    }
    if (get_proc && !read_pixels) {
        read_pixels = (read_pixels_fn)get_proc((const unsigned char *)"glReadPixels");
        get_integerv = (get_integerv_fn)get_proc((const unsigned char *)"glGetIntegerv");
    }
}

void *dlsym(void *handle, const char *name)
{
    find_dlsym();
    void *found = real_dlsym(handle, name);
    if (found && strcmp(name, "glXSwapBuffers") == 0) {
        real_swap = (swap_fn)found;
        remember(handle);
        return (void *)watched_swap;
    }
    return found;
}

/* For a program linked against libGL directly. */
void glXSwapBuffers(void *display, unsigned long drawable)
{
    find_dlsym();
    if (!real_swap) {
        real_swap = (swap_fn)real_dlsym(RTLD_NEXT, "glXSwapBuffers");
        remember(RTLD_NEXT);
        if (!real_swap) return;
    }
    watched_swap(display, drawable);
}
