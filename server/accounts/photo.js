'use strict';
// The uploaded photos' check: Base64 text that decodes to a JPEG within the size bounds, read
// from its own headers before anything is stored.

const MAX_BYTES = 2 * 1024 * 1024;
const MAX_SIDE = 2048;
const MAX_TEXT = Math.ceil(MAX_BYTES / 3) * 4;

// The frame header's size, walking the segments from the start of the image; null when the
// bytes are no JPEG or end before the frame.
function jpegSize(b) {
  if (b.length < 4 || b[0] !== 0xff || b[1] !== 0xd8) return null;
  let i = 2;
  for (let guard = 0; guard < 10000; guard++) {
    while (i + 1 < b.length && b[i] === 0xff && b[i + 1] === 0xff) i++;
    if (i + 1 >= b.length || b[i] !== 0xff) return null;
    const marker = b[i + 1];
    i += 2;
    if (marker === 0xd9 || marker === 0xda) return null;
    if (marker === 0x01 || (marker >= 0xd0 && marker <= 0xd7)) continue;
    if (i + 2 > b.length) return null;
    const len = (b[i] << 8) | b[i + 1];
    if (len < 2 || i + len > b.length) return null;
    if (marker >= 0xc0 && marker <= 0xcf && marker !== 0xc4 && marker !== 0xc8 && marker !== 0xcc) {
      if (len < 7) return null;
      return { height: (b[i + 3] << 8) | b[i + 4], width: (b[i + 5] << 8) | b[i + 6] };
    }
    i += len;
  }
  return null;
}

/** The JPEG bytes of an upload, or the reason it is refused. */
function checkUpload(text) {
  if (typeof text !== 'string' || text.length === 0) return { error: 'no image' };
  if (text.length > MAX_TEXT) return { error: 'more than 2 MB' };
  if (text.length % 4 !== 0 || !/^[A-Za-z0-9+/]*={0,2}$/.test(text)) return { error: 'not Base64' };
  const bytes = Buffer.from(text, 'base64');
  if (bytes.length > MAX_BYTES) return { error: 'more than 2 MB' };
  const size = jpegSize(bytes);
  if (!size) return { error: 'not a JPEG' };
  if (size.width < 1 || size.height < 1 || size.width > MAX_SIDE || size.height > MAX_SIDE) return { error: `${size.width} x ${size.height} is outside 1 to 2048 a side` };
  return { bytes, ...size };
}

module.exports = { checkUpload, jpegSize, MAX_BYTES, MAX_SIDE };
